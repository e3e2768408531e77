#!/usr/bin/env bash
# window-rss.sh [--seconds N] [--out FILE] [--bin DIR] [--seed S] [--every S]
# Plays the window build's own autoplay (--autoplay --seed S at 540x960) on a private virtual display and samples
# the process's resident memory (VmRSS) every --every seconds (5), with the level in play read from the run's
# analytics log (game_started events). Writes one line a sample to FILE:
#   SECONDS RSS_KB STARTS LEVEL CHANGES
# (STARTS: levels started so far; LEVEL: the last started; CHANGES: starts of a level other than the one before),
# then a summary: RSS after the first level change, at the end, the highest after the first change, and the growth.
# --bin is the Release build's folder (default src/Turnball/bin/Release/net10.0; build it first with
# `dotnet build -c Release src/Turnball`). The data folder is a fresh one under /tmp, removed at the end.
set -uo pipefail
top=$(cd "$(dirname "$0")/.." && pwd)
secs=3600; out=window-rss.txt; bin="$top/src/Turnball/bin/Release/net10.0"; seed=1; every=5
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) secs=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --bin) bin=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --every) every=$2; shift 2 ;;
    *) echo "window-rss: unknown option $1"; exit 2 ;;
  esac
done
[ -f "$bin/Turnball.dll" ] || { echo "window-rss: no $bin/Turnball.dll (dotnet build -c Release src/Turnball)"; exit 2; }
data=$(mktemp -d /tmp/window-rss.XXXXXX)
log="$out.log"
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet "$bin/Turnball.dll" --autoplay --seed "$seed" --width 540 --height 960 --data-dir "$data" >"$log" 2>&1 &
runner=$!
# the game is the dotnet child of xvfb-run's shell: find it by its data folder
pid=""
for _ in $(seq 1 100); do
  for p in $(pgrep -P "$runner" 2>/dev/null) $(pgrep -f -- "--data-dir $data" 2>/dev/null); do
    if [ "$(cat /proc/"$p"/comm 2>/dev/null)" = dotnet ] && grep -q -- "$data" /proc/"$p"/cmdline 2>/dev/null; then pid=$p; fi
  done
  [ -n "$pid" ] && break
  sleep 0.1
done
[ -n "$pid" ] || { echo "window-rss: the game did not start (see $log)"; kill "$runner" 2>/dev/null; exit 1; }
echo "# window-rss: pid $pid, seed $seed, $secs s, commit $(git -C "$top" rev-parse --short HEAD 2>/dev/null), load $(cut -d' ' -f1-3 /proc/loadavg), $(date -u +%FT%TZ)" >"$out"
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null && [ $(( $(date +%s) - start )) -lt "$secs" ]; do
  rss=$(awk '/^VmRSS/ {print $2}' /proc/"$pid"/status 2>/dev/null)
  read -r starts level changes < <(awk -F'"level":"' '/"game_started"/ { split($2, a, "\""); n++; if (n > 1 && a[1] != last) c++; last = a[1] }
      END { printf "%d %s %d\n", n, (n ? last : "-"), c }' "$data/analytics.jsonl" 2>/dev/null || echo "0 - 0")
  echo "$(( $(date +%s) - start )) ${rss:-0} $starts $level $changes" >>"$out"
  sleep "$every"
done
echo "# load at the end $(cut -d' ' -f1-3 /proc/loadavg)" >>"$out"
kill "$pid" 2>/dev/null
wait "$runner" 2>/dev/null
rm -rf "$data"
awk '!/^#/ { if (first == "" && $5 >= 1) { first = $2; firstAt = $1 } if (first != "" && $2 > peak) { peak = $2; peakAt = $1 } last = $2; lastAt = $1; ch = $5 }
  END { if (first == "") { print "# no level change seen"; exit }
        printf "# after the first level change (%d s): %.1f MB; end (%d s, %d changes): %.1f MB; highest after the first change: %.1f MB (%d s); growth: end %+.1f MB, highest %+.1f MB\n",
          firstAt, first / 1024, lastAt, ch, last / 1024, peak / 1024, peakAt, (last - first) / 1024, (peak - first) / 1024 }' "$out" | tee -a "$out"
