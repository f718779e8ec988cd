/*
 * Builds the same enemy body, scaled to a height of 1.4, under two objects and compares its
 * skinned parts pair by pair, once for each value of the simple flag. Full meshes and their coarse
 * copies are compared by reference across the two bodies, so an equal but separately built mesh
 * fails.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Rendering;
using Velto.Tests.Support;

namespace Velto.Tests.Track.Figures;

/// <summary>The coarser copies of figure parts drawn when a figure is small on screen.</summary>
public class CoarsePartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_part_has_a_cheaper_copy_of_the_same_shape_shared_by_every_figure_of_its_build(bool simple)
    {
        using var t = new TestRuntime();
        var mat = new Material("Figure", Color.white);
        var p = HumanoidProportions.Enemy with { height = 1.4f };
        var a = new GameObject("A");
        var b = new GameObject("B");
        Velto.Figures.Body(a.transform, p, mat, mat, mat, simple);
        Velto.Figures.Body(b.transform, p, mat, mat, mat, simple);
        // The true argument takes in inactive parts, and pairing by index relies on both bodies
        // listing their parts in the same order.
        var partsA = a.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        var partsB = b.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        Assert.NotEmpty(partsA);
        Assert.Equal(partsA.Count, partsB.Count);
        for (int i = 0; i < partsA.Count; i++)
        {
            var full = partsA[i].mesh!;
            var coarse = full.coarse;
            Assert.NotNull(coarse);
            Assert.Same(full, partsB[i].mesh);
            Assert.Same(coarse, partsB[i].mesh!.coarse);
            // The limit is strict: a part of 1000 triangles needs a copy of 799 or fewer.
            Assert.True(coarse!.triangleCount < full.triangleCount * 0.8f,
                $"{partsA[i].gameObject.name}: {coarse.triangleCount} of {full.triangleCount} triangles");
            // the silhouette stays: the bounds move by less than a tenth of the part's size
            var size = full.bounds.Size.Length();
            Assert.True(Vector3.Distance(full.bounds.Min, coarse.bounds.Min) < size * 0.1f, partsA[i].gameObject.name);
            Assert.True(Vector3.Distance(full.bounds.Max, coarse.bounds.Max) < size * 0.1f, partsA[i].gameObject.name);
        }
    }
}
