#!/usr/bin/env python3
"""Start-up times side by side, in interleaved rounds (each round runs every program once, in a rotating order).

    bench/start-times.py ROUNDS NAME=COMMAND [NAME=COMMAND ...]

COMMAND is split on spaces; {dir} in it becomes a folder of that program's own, empty before its first run (a
data folder: the runs after the first are a player's later starts). A NAME ending in "@frame" is timed by what
the program itself prints as its process start to first frame (the game's --log-startup "first frame" line or the
floor's "start-up to the first frame" line); any other by the wall-clock time of the whole run, process start to
exit, measured by hyperfine (-N, no shell) five runs at a time. Prints each program's median and, for every program after
the first, the median of its per-round ratio to the first (the anchor). The load average is printed before and
after, since the machine may be shared.
"""
import json, os, re, shutil, statistics, subprocess, sys, tempfile

def load():
    with open('/proc/loadavg') as f:
        return f.read().split()[0]

FOLDERS = {}

def run(name, cmd, frame):
    folder = FOLDERS.setdefault(name, tempfile.mkdtemp(prefix='start-times-'))
    args = [a.replace('{dir}', folder) for a in cmd.split()]
    if not frame:
        out = folder.rstrip('/') + '.hyperfine.json'
        subprocess.run(['hyperfine', '-N', '-r', '5', '-w', '0', '--export-json', out, ' '.join(args)],
                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
        with open(out) as f:
            return [t * 1000 for t in json.load(f)['results'][0]['times']]
    r = subprocess.run(args, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if r.returncode != 0:
        sys.exit(f'start-times: {cmd} exited {r.returncode}')
    m = re.search(r'start-up:\s+[\d.]+ ms\s+([\d.]+) ms(?:\s+-?\d+ KB)?\s+first frame', r.stdout)
    if m:
        return [float(m.group(1))]
    m = re.search(r'start-up to the first frame: ([\d.]+) s', r.stdout)
    if m:
        return [float(m.group(1)) * 1000]
    sys.exit(f'start-times: {cmd} printed no first-frame time')

def main():
    rounds = int(sys.argv[1])
    programs = [a.split('=', 1) for a in sys.argv[2:]]
    times = {name: [] for name, _ in programs}
    print(f'load average before: {load()}')
    per_round = {name: [] for name, _ in programs}
    for name, cmd in programs:
        run(name, cmd, name.endswith('@frame'))  # warm the file cache; the data folder is made
    for r in range(rounds):
        order = programs[r % len(programs):] + programs[:r % len(programs)]
        for name, cmd in order:
            t = run(name, cmd, name.endswith('@frame'))
            times[name] += t
            per_round[name].append(statistics.median(t))
    anchor = programs[0][0]
    for name, _ in programs:
        line = f'{name:28} median {statistics.median(times[name]):8.1f} ms  (min {min(times[name]):.1f}, max {max(times[name]):.1f}, n={len(times[name])})'
        if name != anchor:
            ratios = [a / b for a, b in zip(per_round[name], per_round[anchor])]
            line += f'  {statistics.median(ratios):.2f}x {anchor}'
        print(line)
    print(f'load average after: {load()}, {rounds} rounds')
    for folder in FOLDERS.values():
        shutil.rmtree(folder, ignore_errors=True)
        if os.path.exists(folder + '.hyperfine.json'):
            os.remove(folder + '.hyperfine.json')

main()
