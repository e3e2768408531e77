#!/usr/bin/env bash
# Headless self-play of two builds side by side, in interleaved rounds: each round plays every seed with the old
# build, then with the new one, each run with a data folder of its own made empty (a folder left by an earlier run
# moves the start level). Prints one line per run (load, speed-up, wall-clock, game time, CPU seconds) and, at the
# end, the median speed-up of each build and the median of the per-round ratios new/old.
#
# Usage: bench/selfplay-pair.sh OLD.dll NEW.dll [ROUNDS] [MATCHES] [JOBS] [SEED...]
#   e.g. bench/selfplay-pair.sh /tmp/old/src/Turnball/bin/Release/net10.0/Turnball.dll \
#          src/Turnball/bin/Release/net10.0/Turnball.dll 10 20 1 1
set -uo pipefail
old=$1; new=$2; rounds=${3:-10}; matches=${4:-20}; jobs=${5:-1}; shift $(( $# < 5 ? $# : 5 ))
seeds=("$@"); [ ${#seeds[@]} -gt 0 ] || seeds=(1)
data=$(mktemp -d)
results=$(mktemp)
for r in $(seq 1 "$rounds"); do
  for s in "${seeds[@]}"; do
    for which in old new; do
      dll=$old; [ "$which" = new ] && dll=$new
      rm -rf "$data/run"
      load=$(cut -d' ' -f1 /proc/loadavg)
      out=$( { /usr/bin/time -f "cpu %U %S" dotnet "$dll" --headless --autoplay --matches "$matches" --seed "$s" --jobs "$jobs" --data-dir "$data/run"; } 2>&1 )
      speed=$(grep -oP 'speed-up: \K[0-9]+' <<<"$out")
      echo "round $r seed $s $which load $load speed-up ${speed}x wall $(grep -oP 'wall-clock: \K[0-9.]+' <<<"$out") s game $(grep -oP 'game time: \K[0-9.]+' <<<"$out") s cpu $(grep -oP '^cpu \K.*' <<<"$out")"
      echo "$r $s $which $speed" >>"$results"
    done
  done
done
python3 - "$results" <<'PY'
import sys, statistics
rows = [l.split() for l in open(sys.argv[1])]
runs = {}
for r, s, which, speed in rows:
    runs.setdefault((r, s), {})[which] = float(speed)
old = [v["old"] for v in runs.values() if "old" in v]
new = [v["new"] for v in runs.values() if "new" in v]
ratios = [v["new"] / v["old"] for v in runs.values() if "old" in v and "new" in v and v["old"] > 0]
print(f"median speed-up: old {statistics.median(old):.0f}x, new {statistics.median(new):.0f}x; median of per-round ratios {statistics.median(ratios):.3f} ({len(ratios)} rounds)")
PY
rm -rf "$data" "$results"
