#!/usr/bin/env bash
# The seeded self-play record: seeds 1-8, 20 matches each, played by the Release build. The summaries (less the
# wall-clock and speed lines) are kept in tools/seeded/; a change that moves seeded outcomes on purpose records
# them anew in a commit of its own that says why, and every other change leaves them as they are.
#
# Usage: tools/seeded.sh            play the seeds and diff them against the record (exit 1 on a difference)
#        tools/seeded.sh --record   play the seeds and write the record anew
#        tools/seeded.sh --no-build ...   play the Release build as it is
set -uo pipefail
cd "$(dirname "$0")/.."
record=0
build=1
for a in "$@"; do
  case "$a" in
    --record) record=1 ;;
    --no-build) build=0 ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "seeded: unknown option '$a' (try --help)"; exit 2 ;;
  esac
done
if [ "$build" = 1 ]; then
  dotnet build -c Release src/Turnball -v q -nologo >/tmp/seeded-build.$$.log 2>&1 \
    || { echo "seeded: Release build failed (see /tmp/seeded-build.$$.log)"; exit 2; }
fi
dll=src/Turnball/bin/Release/net10.0/Turnball.dll
out=$(mktemp -d)
pids=()
for s in 1 2 3 4 5 6 7 8; do
  ( dotnet "$dll" --headless --autoplay --matches 20 --seed "$s" --jobs 2 2>&1 \
      | grep -viE '^(wall-clock|speed-up)' >"$out/seed$s.txt" ) &
  pids+=($!)
done
for p in "${pids[@]}"; do wait "$p"; done
if [ "$record" = 1 ]; then
  mkdir -p tools/seeded
  cp "$out"/seed*.txt tools/seeded/
  rm -rf "$out"
  echo "seeded: recorded anew in tools/seeded/"
  exit 0
fi
status=0
for s in 1 2 3 4 5 6 7 8; do
  if ! diff -u "tools/seeded/seed$s.txt" "$out/seed$s.txt" >"$out/diff$s.txt"; then
    echo "seeded: seed $s differs from the record:"
    head -40 "$out/diff$s.txt"
    status=1
  fi
done
[ "$status" = 0 ] && echo "seeded: all 8 seeds as recorded"
rm -rf "$out"
exit $status
