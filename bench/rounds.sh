#!/usr/bin/env bash
# Side-by-side figures for the window targets: interleaved rounds of the game and the floor (bench/Floor) at each
# window size, each round's ratios game/floor, and the medians of those ratios at the end. Build in Release first
# (dotnet build -c Release Turnball.sln); for --player also build/publish.sh linux-x64.
#
#   bench/rounds.sh                          # frame median, p99 and peak memory: the Tools frame bench, level 14
#   bench/rounds.sh --rounds 9 --sizes "540x960 1920x1080"
#   bench/rounds.sh --player artifacts/release/turnball-linux-x64/Turnball
#                                            # peak memory of the player build (level 14 autoplay, 1400 frames)
#
# Every program runs under its own xvfb-run at the size given. The load average is printed with each round: on a
# shared machine prefer many rounds; only ratios inside one round mean much.
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=5
sizes="540x960 1280x720 1920x1080"
player=""
game=tools/Turnball.Tools/bin/Release/net10.0/Turnball.Tools.dll
floor=bench/Floor/bin/Release/net10.0/Turnball.Floor.dll
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --sizes) sizes=$2; shift 2 ;;
    --player) player=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    *) echo "rounds: unknown option $1" >&2; exit 2 ;;
  esac
done
for f in "$floor" ${player:+"$player"}; do [ -e "$f" ] || { echo "rounds: $f is not built" >&2; exit 2; }; done
[ -n "$player" ] || [ -e "$game" ] || { echo "rounds: $game is not built" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# median of the numbers on stdin
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.3f", a / b; else print "-" }'; }
field() { sed -nE "s/.*$1.*median ([0-9.]+) ms, p99 ([0-9.]+).*/\\$2/p" | head -1; }

for size in $sizes; do
  w=${size%x*}; h=${size#*x}
  : >"$work/$size"
  for r in $(seq 1 "$rounds"); do
    load=$(cut -d' ' -f1 /proc/loadavg)
    if [ -n "$player" ]; then
      xvfb-run -a -s "-screen 0 ${w}x${h}x24" /usr/bin/time -o "$work/f.time" -f %M dotnet "$floor" --width "$w" --height "$h" --frames 1200 >/dev/null 2>&1
      xvfb-run -a -s "-screen 0 ${w}x${h}x24" /usr/bin/time -o "$work/g.time" -f %M "$player" --autoplay --level 14 --seed 1 \
        --width "$w" --height "$h" --data-dir "$work/data" --frames 1400 >/dev/null 2>&1
      f=$(tail -1 "$work/f.time"); g=$(tail -1 "$work/g.time")
      echo "$size round $r load $load: player peak $((g / 1024)) MB, floor $((f / 1024)) MB, ratio $(ratio "$g" "$f")"
      echo "- - $(ratio "$g" "$f")" >>"$work/$size"
    else
      fo=$(xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$floor" --width "$w" --height "$h" --frames 1200 2>&1)
      go=$(xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$game" --autoplay --level 14 --seed 1 --width "$w" --height "$h" \
        --data-dir "$work/data" --bench-frames 1200 2>&1)
      fm=$(field "all frames" 1 <<<"$fo"); fp=$(field "all frames" 2 <<<"$fo")
      gm=$(field "all frames" 1 <<<"$go"); gp=$(field "all frames" 2 <<<"$go")
      fr=$(sed -nE 's/.*VmHWM\): ([0-9.]+) MB.*/\1/p' <<<"$fo"); gr=$(sed -nE 's/.*VmHWM\): ([0-9.]+) MB.*/\1/p' <<<"$go")
      echo "$size round $r load $load: game $gm / $gp ms $gr MB, floor $fm / $fp ms $fr MB, ratios $(ratio "$gm" "$fm") / $(ratio "$gp" "$fp") / $(ratio "$gr" "$fr")"
      echo "$(ratio "$gm" "$fm") $(ratio "$gp" "$fp") $(ratio "$gr" "$fr")" >>"$work/$size"
    fi
  done
  if [ -n "$player" ]; then
    echo "$size: median of $rounds rounds, player peak memory / floor $(cut -d' ' -f3 "$work/$size" | median)"
  else
    echo "$size: medians of $rounds rounds, game / floor: frame median $(cut -d' ' -f1 "$work/$size" | median), p99 $(cut -d' ' -f2 "$work/$size" | median), peak memory (JIT build) $(cut -d' ' -f3 "$work/$size" | median)"
  fi
done
