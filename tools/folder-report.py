#!/usr/bin/env python3
"""Folder figures of the game's source: files per folder, the largest files, and the folder pairs that
reference each other both ways (a type declared in one folder and named in the other, both ways round)."""
import argparse
import collections
import os
import re
import sys

DECL = re.compile(r'\b(?:class|struct|enum|interface|record)\s+([A-Z]\w*)')


def main():
    ap = argparse.ArgumentParser(usage='tools/folder-report.py [--root DIR] [--largest N]',
                                 description=__doc__)
    ap.add_argument('--root', default='src/Game', help='source folder whose top folders are compared (default src/Game)')
    ap.add_argument('--largest', type=int, default=8, help='how many of the largest files to list (default 8)')
    a = ap.parse_args()
    if not os.path.isdir(a.root):
        print(f'folder-report.py: {a.root} is not a folder', file=sys.stderr)
        return 2
    files = collections.defaultdict(list)
    for d, dirs, fs in os.walk(a.root):
        dirs[:] = [x for x in dirs if x not in ('bin', 'obj')]
        for f in fs:
            if f.endswith('.cs'):
                files[os.path.relpath(d, a.root).split(os.sep)[0]].append(os.path.join(d, f))
    text, owners = {}, collections.defaultdict(set)
    for top, fl in files.items():
        for f in fl:
            with open(f, encoding='utf-8') as h:
                s = h.read()
            s = re.sub(r'//.*', '', s)
            s = re.sub(r'"(?:\\.|[^"\\])*"', '""', s)
            text[f] = s
            for t in DECL.findall(s):
                owners[t].add(top)
    home = {t: next(iter(v)) for t, v in owners.items() if len(v) == 1}
    uses = collections.defaultdict(set)
    for top, fl in files.items():
        for f in fl:
            for w in set(re.findall(r'\b[A-Z]\w*\b', text[f])):
                o = home.get(w)
                if o and o != top:
                    uses[top].add(o)
    print('files per folder: ' + ', '.join(f'{k} {len(v)}' for k, v in sorted(files.items())))
    lines = []
    for fl in files.values():
        for f in fl:
            with open(f, encoding='utf-8') as h:
                lines.append((sum(1 for _ in h), os.path.relpath(f, a.root)))
    lines.sort(key=lambda x: (-x[0], x[1]))
    print('largest files: ' + ', '.join(f'{p} {n}' for n, p in lines[:a.largest]))
    both = sorted({tuple(sorted((x, y))) for x in uses for y in uses[x] if x in uses.get(y, ())})
    pairs = len(files) * (len(files) - 1) // 2
    print(f'both ways: {len(both)} of {pairs} folder pairs: ' + ', '.join(f'{x} <-> {y}' for x, y in both))
    return 0


if __name__ == '__main__':
    sys.exit(main())
