#!/usr/bin/env python3
"""Reads --validate-levels reports and prints the economy they show, priced by the money table.

    python3 tools/economy-report.py [--table FILE] REPORT...

Each report is one player and role (expert/average, buyer/non-buyer). Per report it prints: the coins a level
pays without and with videos (normal and boss levels, levels 1-20 and 21 on), the coins earned by levels 10,
50, 100 and 200, the share of coins from videos, the levels between the start-level steps the buyer bought,
the level by which a saver (the shipped 2000 coins plus each level's pay, nothing else bought) affords each
step of each upgrade and each skin draw, and what the bonus offer, a chest box and 8 h away at offline
level 1 pay against one level's income.
"""
import argparse
import csv
import os
import re
import statistics
import sys

LINE = re.compile(r"^level\s+(\d+): (\w+)\s.*?coins\s+(\d+)\s*/\s*(\d+) with videos(.*)$")
BOUGHT = re.compile(r"bought (\d+) for (\d+)")
SHIPPED_COINS = 2000
HERE = os.path.dirname(os.path.abspath(__file__))


def read_table(path):
    with open(path, encoding="utf-8") as f:
        rows = list(csv.reader(f))
    return dict(zip(rows[0], rows[1]))


def linear(cell):
    """'L*increment+base' as (increment, base)."""
    f = re.split(r"[*+]", cell)
    return int(f[1]), int(f[2])


def read_report(path):
    """Per level: (outcome of the last try, coins without videos, with videos, bought steps, boss), over all tries."""
    levels = {}
    head = ""
    with open(path, encoding="utf-8") as f:
        for line in f:
            if not head and ("buyer" in line or "non-buyer" in line):
                head = line.split(":")[0]
            m = LINE.match(line)
            if not m:
                continue
            n, outcome, plain, full, rest = int(m[1]), m[2], int(m[3]), int(m[4]), m[5]
            b = BOUGHT.search(line)
            prev = levels.get(n, (None, 0, 0, 0, False))
            levels[n] = (outcome, prev[1] + plain, prev[2] + full, prev[3] + (int(b[1]) if b else 0), "boss level" in line)
    return head, levels


def mean(xs):
    return statistics.mean(xs) if xs else 0


def afford(levels, prices, start=SHIPPED_COINS):
    """The level by which a saver has paid for each price in turn (None: not within the report)."""
    coins, at, i, out = start, 0, 0, []
    order = sorted(levels)
    while i < len(prices):
        if coins >= prices[i]:
            coins -= prices[i]
            out.append(at)
            i += 1
            continue
        if at >= len(order):
            out.extend([None] * (len(prices) - i))
            break
        coins += levels[order[at]][1]
        at += 1
    return out


def fmt_levels(xs):
    return ", ".join("-" if x is None else str(x) for x in xs)


def report(path, table):
    head, levels = read_report(path)
    if not levels:
        print(f"{path}: no level lines", file=sys.stderr)
        return
    print(f"## {head or os.path.basename(path)} ({len(levels)} levels)")
    plain = [v[1] for v in levels.values()]
    full = [v[2] for v in levels.values()]

    def part(pick):
        xs = [v for n, v in levels.items() if pick(n, v)]
        return mean([x[1] for x in xs]), mean([x[2] for x in xs])

    rows = [
        ("levels 1-20, normal", lambda n, v: n <= 20 and not v[4]),
        ("levels 1-20, boss", lambda n, v: n <= 20 and v[4]),
        ("levels 21-200, normal", lambda n, v: n > 20 and not v[4]),
        ("levels 21-200, boss", lambda n, v: n > 20 and v[4]),
        ("all levels", lambda n, v: True),
    ]
    print("| coins a level pays (mean) | without videos | with videos |")
    print("|---|---:|---:|")
    for name, pick in rows:
        a, b = part(pick)
        print(f"| {name} | {a:.0f} | {b:.0f} |")
    cum, cumv, at = 0, 0, {}
    for n in sorted(levels):
        cum += levels[n][1]
        cumv += levels[n][2]
        at[n] = (cum, cumv)
    marks = [k for k in (10, 50, 100, 200) if k in at]
    print("\n| coins earned by level | " + " | ".join(str(k) for k in marks) + " |")
    print("|---|" + "---:|" * len(marks))
    print("| without videos | " + " | ".join(str(at[k][0]) for k in marks) + " |")
    print("| with videos | " + " | ".join(str(at[k][1]) for k in marks) + " |")
    share = (sum(full) - sum(plain)) / sum(full) * 100 if sum(full) else 0
    print(f"\nshare of coins from videos (a player who takes every video): {share:.0f} %")

    bought = [n for n in sorted(levels) for _ in range(levels[n][3])]
    if bought:
        gaps = [b - a for a, b in zip(bought, bought[1:])]
        # steps bought on level 1 are paid by the shipped coins, not by what the levels pay
        w1 = [g for a, g in zip(bought[1:], gaps) if 1 < a <= 20]
        later = [g for a, g in zip(bought[1:], gaps) if a > 20]
        print(f"\nbuyer's start-level steps: {len(bought)} bought; levels between steps: {mean(w1):.1f} in levels 2-20, "
              f"{mean(later):.1f} from level 21 (first steps at levels {fmt_levels(bought[:8])})")

    income1 = mean([levels[n][1] for n in levels if n <= 20])
    income = mean(plain)
    inc, base = linear(table["根据当前等级升级角色消耗"])
    start_prices = [base + lv * inc for lv in range(1, 41)]
    inc_o, base_o = linear(table["根据当前等级升级离线奖励消耗"])
    off_prices = [base_o + (lv + 1) * inc_o for lv in range(0, 10)]
    inc_b, base_b = linear(table["根据当前等级升级削弱Boss消耗"])
    boss_prices = [base_b + (lv + 1) * inc_b for lv in range(0, 10)]
    print("\nlevel by which a saver (2000 shipped coins, then each level's pay without videos) affords, on its own:")
    print(f"- start level steps 2..11 ({', '.join(map(str, start_prices[:10]))}): {fmt_levels(afford(levels, start_prices[:10]))}")
    print(f"- offline steps 1..5 ({', '.join(map(str, off_prices[:5]))}): {fmt_levels(afford(levels, off_prices[:5]))}")
    print(f"- boss steps 1..5 ({', '.join(map(str, boss_prices[:5]))}): {fmt_levels(afford(levels, boss_prices[:5]))}")
    for col, name in (("角色皮肤抽奖基础消耗和消耗递增", "outfit"), ("武器皮肤抽奖基础消耗和消耗递增", "blade")):
        b, step = (int(x) for x in table[col].split("-")[:2])
        draws = [b + step * k for k in range(5)]
        print(f"- {name} draws 1..5 ({', '.join(map(str, draws))}): {fmt_levels(afford(levels, draws))}")
    both = sorted([int(table[c].split('-')[0]) + int(table[c].split('-')[1]) * k
                   for c in ("角色皮肤抽奖基础消耗和消耗递增", "武器皮肤抽奖基础消耗和消耗递增") for k in range(5)])
    print(f"- all ten draws, cheapest first: {fmt_levels(afford(levels, both))}")
    print(f"- from no coins at all, the first draw: level {fmt_levels(afford(levels, both[:1], start=0))}")

    rate = int(table["根据离线奖励等级每分钟获取"].split("*")[1])
    bonus = int(table["游戏界面点击广告"])
    box = int(table["九宫格每个获得的广告"])
    print(f"\nmean level income without videos: {income:.0f} (levels 1-20: {income1:.0f})")
    print(f"- 8 h away at offline level 1: {480 * rate} coins = {480 * rate / income:.1f} levels' income" if income else "")
    print(f"- bonus offer: {bonus} to {bonus * 15 // 2 - 1}, mean {(bonus + bonus * 15 // 2 - 1) / 2:.0f} = {((bonus + bonus * 15 // 2 - 1) / 2) / income:.1f} levels' income" if income else "")
    print(f"- chest coin box: {box} to {2 * box - 1}; three free boxes about {3 * 1.5 * box:.0f}")
    print()


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--table", default=os.path.join(HERE, "..", "src", "Game", "content", "tables", "MoneyGetAndUse.csv"))
    ap.add_argument("reports", nargs="+")
    a = ap.parse_args()
    table = read_table(a.table)
    for r in a.reports:
        report(r, table)


if __name__ == "__main__":
    main()
