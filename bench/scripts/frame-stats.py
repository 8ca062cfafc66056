#!/usr/bin/env python3
"""Summarises frame logs of the window (--frame-log): p50, p99 and the worst frame in milliseconds, of the engine's
part, the drawing and their sum, over the last N frames of each log (600 by default), and the first frame's time.

    bench/scripts/frame-stats.py [--last N] [--all] LOG...

--all takes every frame after the first instead of the last N.
"""
import argparse
import csv
import re


def percentile(values, p):
    s = sorted(values)
    if not s:
        return float('nan')
    k = min(len(s) - 1, max(0, int(round(p / 100 * (len(s) - 1)))))
    return s[k]


def read(path):
    first = None
    rows = []
    with open(path, newline='') as f:
        for line in f:
            if line.startswith('#'):
                m = re.search(r'([0-9.]+) ms', line)
                if m:
                    first = float(m.group(1))
                continue
            if line.startswith('frame,'):
                continue
            r = next(csv.reader([line]))
            if len(r) < 6:
                continue  # the last line of a log whose program was stopped mid-write
            rows.append({'frame': int(r[0]), 'scene': r[1], 'engine': float(r[2]), 'draw': float(r[3]),
                         'total': float(r[4]), 'alloc': int(r[5]),
                         # what the drawing did, in logs that count it: targets drawn, kept, commands, hidden
                         'drawing': [int(x) for x in r[6:10]] if len(r) >= 10 else None})
    return first, rows


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('--last', type=int, default=600)
    ap.add_argument('--all', action='store_true')
    ap.add_argument('logs', nargs='+')
    a = ap.parse_args()
    print(f"{'log':<40} {'frames':>6} {'p50':>7} {'p99':>7} {'worst':>7} {'eng p99':>8} {'draw p99':>8} {'>33ms':>5} {'>50ms':>5} {'MB max':>6} {'first':>7}  targets drawn/kept, commands/hidden a frame")
    for path in a.logs:
        first, rows = read(path)
        rows = rows[1:] if a.all else rows[-a.last:]
        t = [r['total'] for r in rows]
        print(f"{path[-40:]:<40} {len(rows):>6} {percentile(t, 50):7.2f} {percentile(t, 99):7.2f} {max(t):7.2f} "
              f"{percentile([r['engine'] for r in rows], 99):8.2f} {percentile([r['draw'] for r in rows], 99):8.2f} "
              f"{sum(1 for x in t if x > 33):>5} {sum(1 for x in t if x > 50):>5} "
              f"{max(r['alloc'] for r in rows) / 1e6:6.1f} {first if first is not None else float('nan'):7.1f}  {drawing(rows)}")


def drawing(rows):
    counted = [r['drawing'] for r in rows if r['drawing'] is not None]
    if not counted:
        return ''
    mean = [sum(c[k] for c in counted) / len(counted) for k in range(4)]
    return f"{mean[0]:.1f}/{mean[1]:.1f}, {mean[2]:.1f}/{mean[3]:.1f}"


if __name__ == '__main__':
    main()
