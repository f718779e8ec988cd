#!/usr/bin/env python3
"""Save fuzz: damages one save entry at a time in a folder with real progress, starts the game on it, and checks
that the start gives exactly one error line naming the file, keeps the bad file, and loses no good entry.

usage: tools/save-fuzz.py      (builds the Release game first)
"""
import json, os, shutil, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BIN = os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/VeltoRun")
ENTRIES = ("PlayerData.json", "PiFuSCategory.json")


def run(data, frames, report=None):
    args = [BIN, "--headless", "--bot", "--frames", str(frames), "--data-dir", data]
    if report:
        args += ["--report", report]
    p = subprocess.run(args, capture_output=True, text=True, timeout=120)
    return p.returncode, [l for l in p.stderr.splitlines() if l.strip()]


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


# every start stores the time it began (for the offline reward): no progress, so not compared
CLOCK = ("dateTime", "month", "day", "hour")


def progress(path):
    d = load(path)
    return {k: v for k, v in d.items() if k not in CLOCK} if isinstance(d, dict) else d


def main():
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Desktop"), "-c", "Release", "-v", "q", "-nologo"],
                   check=True, stdout=subprocess.DEVNULL)
    base = tempfile.mkdtemp(prefix="velto-fuzz-")
    good = os.path.join(base, "good")
    code, err = run(good, 3000)  # two levels played: a record worth keeping
    assert code == 0 and not err, err
    record = load(os.path.join(good, "save", ENTRIES[0]))
    skins = load(os.path.join(good, "save", ENTRIES[1]))
    # unlock more skins than the shipped two, so a catalogue replaced by the shipped one shows
    for d in skins["rarityPiFuSSprite"]:
        d["isOpen"] = True
    with open(os.path.join(good, "save", ENTRIES[1]), "w", encoding="utf-8") as f:
        json.dump(skins, f)
    os.remove(os.path.join(good, "save", ENTRIES[1] + ".bak"))
    shutil.copy(os.path.join(good, "save", ENTRIES[1]), os.path.join(good, "save", ENTRIES[1] + ".bak"))

    text = lambda s: lambda p: open(p, "w", encoding="utf-8").write(s)
    def unreadable(p):
        os.remove(p)
        os.mkdir(p)  # a folder in its place: no read works, whoever runs the game
        open(os.path.join(p, "keep"), "w").write("x")
    rec = lambda **kv: text(json.dumps({**record, **kv}))
    cases = [
        # (name, entry, damage, bak kept?, the error line's words, check of the state after the start)
        ("corrupt", 0, text("{\"currentLevelIndex\": 3, \"mo"), True, "is corrupt", None),
        ("truncated", 1, text(json.dumps(skins)[:100]), True, "is corrupt", None),
        ("duplicate key", 0, text("{\"currentLevelIndex\":7,\"money\":1,\"money\":2}"), True, "is corrupt", None),
        ("wrong type", 0, rec(money="lots"), True, "is corrupt", None),
        ("wrong type", 1, text(json.dumps({**skins, "normalPiFuSSprite": 5})), True, "is corrupt", None),
        ("empty", 0, text(""), True, "is corrupt", None),
        ("unreadable", 0, unreadable, True, "cannot be read", None),
        ("unreadable", 1, unreadable, True, "cannot be read", None),
        ("negative coins", 0, rec(money=-5000), False, "corrected: money -5000 → 0", ("money", 0)),
        ("null coins", 0, rec(money=None), False, "corrected: money null → 0", ("money", 0)),
        ("level -7", 0, rec(currentLevelIndex=-7), False, "corrected: currentLevelIndex -7 → 1", ("currentLevelIndex", 1)),
        ("level at the limit", 0, rec(currentLevelIndex=2147483647), False, "currentLevelIndex 2147483647 → 1000000", None),
        ("no backup either", 0, text("nonsense"), False, "is corrupt", None),
    ]
    failures = 0
    for i, (name, which, damage, with_bak, words, check) in enumerate(cases):
        data = os.path.join(base, f"case{i}")
        shutil.copytree(good, data)
        save = os.path.join(data, "save")
        target = os.path.join(save, ENTRIES[which])
        other = os.path.join(save, ENTRIES[1 - which])
        other_before = progress(other)
        if name == "no backup either":
            os.remove(target + ".bak")
        damage(target)
        before = sorted(os.listdir(save))
        code, err = run(data, 200, os.path.join(data, "report.json"))
        problems = []
        if code != 0:
            problems.append(f"exit {code}")
        if len(err) != 1:
            problems.append(f"{len(err)} error lines: {err}")
        elif words not in err[0] or target not in err[0]:
            problems.append(f"error line does not say '{words}' about {target}: {err[0]}")
        if progress(other) != other_before:
            problems.append(f"the good entry {ENTRIES[1 - which]} changed")
        after = os.listdir(save)
        if words == "is corrupt" and not any(f.startswith(ENTRIES[which]) and f.endswith(".corrupt") for f in after):
            problems.append("no *.corrupt copy kept")
        if name == "unreadable" and not os.path.isfile(os.path.join(target, "keep")):
            problems.append("the unreadable entry was touched")
        if with_bak and words == "is corrupt" and "restored the backup" not in err[0]:
            problems.append("backup not restored")
        if with_bak and words == "is corrupt" and load(target) != load(target + ".bak"):
            problems.append("the restored entry differs from its backup")
        if check:
            rep = load(os.path.join(data, "report.json"))["record"]
            if rep[check[0]] < check[1] or (check[0] == "money" and rep[check[0]] > record["money"] + 5000):
                problems.append(f"{check[0]} = {rep[check[0]]}")
        status = "ok" if not problems else "FAIL " + "; ".join(problems)
        failures += bool(problems)
        print(f"{ENTRIES[which]:20} {name:20} {status}\n    {err[0] if err else '(no line)'}")
    print(f"save fuzz: {len(cases) - failures}/{len(cases)} cases ok; folders in {base}")
    return 1 if failures else 0


if __name__ == "__main__":
    if sys.argv[1:] in (["--help"], ["-h"]):
        print(__doc__.strip())
        print("Each case runs in a fresh temp folder; nothing else is written.")
        sys.exit(0)
    if sys.argv[1:]:
        print(f"save-fuzz.py: takes no arguments, not {' '.join(sys.argv[1:])} (try --help)", file=sys.stderr)
        sys.exit(2)
    sys.exit(main())
