// test classes run side by side: each has runtimes of its own
[assembly: CollectionBehavior(DisableTestParallelization = false)]
