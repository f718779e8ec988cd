#!/usr/bin/env python3
"""Save fuzz: damages one save entry at a time in a folder with real progress, starts the game on it, and checks
that the start gives exactly one error line naming the file (none for the coin cases), keeps the bad file aside,
restores the backup where there is one, and loses no good entry. Special files (a FIFO, a link to /dev/zero or
to nowhere, a folder at the temp name) must neither hang the start nor be read whole.

usage: tools/save-fuzz.py                          (builds the Release game first)
       VELTO_BIN=path/to/VeltoRun tools/save-fuzz.py   (another build of the game, not rebuilt)
"""
import json, os, shutil, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BIN = os.environ.get("VELTO_BIN") or os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/VeltoRun")
ENTRIES = ("PlayerData.json", "PiFuSCategory.json")


def run(data, frames, report=None, extra=()):
    args = [BIN, "--headless", "--bot", "--frames", str(frames), "--data-dir", data, *extra]
    if report:
        args += ["--report", report]
    try:
        p = subprocess.run(args, capture_output=True, text=True, timeout=60)
    except subprocess.TimeoutExpired:
        return "hang", ["(the start hung for 60 s)"]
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
    if "--help" in sys.argv[1:] or "-h" in sys.argv[1:]:
        print(__doc__.strip())
        return 0
    if not os.environ.get("VELTO_BIN"):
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
    def renamed(old, new):
        return text(json.dumps({(new if k == old else k): v for k, v in record.items()}))
    def skins_with(list_name, fix):
        d = json.loads(json.dumps(skins))
        fix(d[list_name])
        return text(json.dumps(d))
    def misspelt_open(l):
        l[2] = {"piFuKind": l[2]["piFuKind"], "isOpne": True, "thisSpriteIndex": l[2]["thisSpriteIndex"]}
    def far_picture(l):
        l[5]["thisSpriteIndex"] = 200000
    def short(l):
        del l[2:]
    def link(to):
        def damage(p):
            os.remove(p)
            os.symlink(to, p)
        return damage
    def fifo(p):
        os.remove(p)
        os.mkfifo(p)
    def tmp_folder(p):
        os.mkdir(p + ".tmp")
        open(os.path.join(p + ".tmp", "keep"), "w").write("x")
    def coins_at(v, **kv):
        return rec(money=v, **kv)
    def money_at_top(rep):
        return None if rep["money"] == 2147483647 and rep["moneySaved"] == rep["money"] \
            else f"coins {rep['money']}, saved {rep['moneySaved']}, not 2147483647"
    def progress_kept(rep):
        return None if (rep["currentLevelIndex"], rep["money"]) >= (record["currentLevelIndex"], 0) and rep["money"] >= min(record["money"], 1) \
            else f"level {rep['currentLevelIndex']}, coins {rep['money']} against {record['currentLevelIndex']}, {record['money']}"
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
        # a missing or misspelt field is damage, not a fresh start: the backup comes back
        ("misspelt money", 0, renamed("money", "monfy"), True, "field 'money' is missing", progress_kept),
        ("no field", 0, text("{}"), True, "field 'currentLevelIndex' is missing", progress_kept),
        ("misspelt isOpen", 1, skins_with("rarityPiFuSSprite", misspelt_open), True, "field 'rarityPiFuSSprite[2].isOpen' is missing", None),
        # numbers bounded by what exists
        ("picture 200000", 1, skins_with("rarityweaponPiFuSprite", far_picture), False,
         "corrected: rarityweaponPiFuSprite[5].thisSpriteIndex 200000 → 5", None),
        ("short skin list", 1, skins_with("rarityweaponPiFuSprite", short), False, "corrected: rarityweaponPiFuSprite 2 items → 6", None),
        ("weapon skin 1000", 0, rec(weaponPiFuIndex=1000), False, "corrected: weaponPiFuIndex 1000 → 12", ("weaponPiFuIndex", 12)),
        # special files at an entry: never a hang, never read whole; the backup comes back
        ("dangling link", 0, link("/nowhere/at/all"), True, "which does not exist", progress_kept),
        ("FIFO", 0, fifo, True, "it is a FIFO", progress_kept),
        ("FIFO", 1, fifo, True, "it is a FIFO", None),
        ("link to /dev/zero", 0, link("/dev/zero"), True, "it is a character device", progress_kept),
        ("folder at the temp name", 0, tmp_folder, True, "moved it to", progress_kept),
        # coins stop at the top instead of wrapping (no error line)
        ("coins near the top", 0, coins_at(2147483600), False, None, money_at_top),
        ("offline since year 1", 0, coins_at(2147483000, liXianJiangLi=3, dateTime="0001-01-01T00:00:00.0000000"), False, None, money_at_top),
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
        bak_before = open(target + ".bak", "rb").read() if with_bak and os.path.isfile(target + ".bak") else None
        # the coin cases play a level through, the others only start
        frames = 3000 if words is None else 200
        # the coin cases keep every coin (the bot buys nothing) so a level's pay lands on the top of the range
        code, err = run(data, frames, os.path.join(data, "report.json"), ("--no-buy",) if words is None else ())
        problems = []
        if code != 0:
            problems.append(f"exit {code}")
        if words is None:
            if err:
                problems.append(f"{len(err)} error lines: {err}")
        elif len(err) != 1:
            problems.append(f"{len(err)} error lines: {err}")
        elif words not in err[0] or target not in err[0]:
            problems.append(f"error line does not say '{words}' about {target}: {err[0]}")
        if code == "hang":
            print(f"{ENTRIES[which]:20} {name:24} FAIL {'; '.join(problems)}")
            failures += 1
            continue
        if progress(other) != other_before:
            problems.append(f"the good entry {ENTRIES[1 - which]} changed")
        after = os.listdir(save)
        damaged = words is not None and ("is corrupt" in words or "is missing" in words or "it is a" in words)
        if damaged and not any(f.startswith(ENTRIES[which]) and f.endswith(".corrupt") for f in after):
            problems.append("no *.corrupt copy kept")
        if name == "unreadable" and not os.path.isfile(os.path.join(target, "keep")):
            problems.append("the unreadable entry was touched")
        restores = with_bak and words is not None and name != "unreadable" and "moved it to" not in words
        if restores and err and "restored the backup" not in err[0]:
            problems.append("backup not restored")
        if restores and (not os.path.isfile(target) or os.path.islink(target) or load(target) != load(target + ".bak")):
            problems.append("the restored entry is no regular file like its backup")
        if bak_before is not None and restores and progress(target + ".bak") != json.loads(bak_before.decode("utf-8")) \
                and ENTRIES[which] == "PiFuSCategory.json":
            problems.append("the good backup was overwritten")
        if check and not os.path.isfile(os.path.join(data, "report.json")):
            problems.append("no report written")
        elif callable(check):
            problem = check(load(os.path.join(data, "report.json"))["record"])
            if problem:
                problems.append(problem)
        elif check:
            rep = load(os.path.join(data, "report.json"))["record"]
            if rep[check[0]] < check[1] or (check[0] == "money" and rep[check[0]] > record["money"] + 5000):
                problems.append(f"{check[0]} = {rep[check[0]]}")
        status = "ok" if not problems else "FAIL " + "; ".join(problems)
        failures += bool(problems)
        print(f"{ENTRIES[which]:20} {name:24} {status}\n    {err[0] if err else '(no line)'}")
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
