#!/usr/bin/env bash
# The soak of player-made levels (not run by CI): every level file of a folder is checked as a player would
# check it, and each one the checker passes is played as a custom level for many self-played matches of its
# own, from a freshly drawn seed. A level passes when the checker refuses it, or when all its matches finish
# with no problem by the same count as tools/soak.sh (problems and errors in the summary, error lines, pieces
# put back by the pitch guard, pieces resting in a net, non-finite poses, an abnormal exit).
#
# Usage: tools/soak-levels.sh [-j JOBS] [-m MATCHES] [-k DIR] [--no-build] [FOLDER]
#   FOLDER      the level files (default tools/soak-levels: twenty levels that push every rule of the format)
#   -j          levels played at once (default 4)
#   -m          matches per level (default 100)
#   -k          keep every level's output and data folder under DIR
#   --no-build  play the Release build as it is
set -uo pipefail
cd "$(dirname "$0")/.."

jobs=4
matches=100
keep=""
build=1
folder=tools/soak-levels
while [ $# -gt 0 ]; do
  case "$1" in
    -j) jobs=$2; shift 2 ;;
    -m) matches=$2; shift 2 ;;
    -k) keep=$2; shift 2 ;;
    --no-build) build=0; shift ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    -*) echo "soak-levels: unknown option '$1' (try --help)"; exit 2 ;;
    *) folder=$1; shift ;;
  esac
done
for n in "$jobs" "$matches"; do
  case "$n" in ''|*[!0-9]*|0) echo "soak-levels: -j and -m take a whole number of 1 or more"; exit 2 ;; esac
done
[ -d "$folder" ] || { echo "soak-levels: no folder $folder"; exit 2; }

dll=src/Turnball/bin/Release/net10.0/Turnball.dll
if [ "$build" = 1 ]; then
  echo "soak-levels: building Release"
  dotnet build -c Release src/Turnball -v q -nologo >/tmp/soak-levels-build.$$.log 2>&1 \
    || { echo "soak-levels: build failed (see /tmp/soak-levels-build.$$.log)"; exit 2; }
  rm -f /tmp/soak-levels-build.$$.log
fi
[ -f "$dll" ] || { echo "soak-levels: $dll is missing; build without --no-build"; exit 2; }

if [ -n "$keep" ]; then
  root=$keep
  mkdir -p "$root" || exit 2
else
  root=$(mktemp -d /tmp/turnball-soak-levels.XXXXXX)
fi

# The checker's verdict on each file, and the playable ones gathered as one player's levels folder.
mkdir -p "$root/levels"
refused=()
playable=()
for file in "$folder"/*.json; do
  if dotnet "$dll" --check-levels "$file" >"$root/check-$(basename "$file" .json).txt" 2>&1; then
    playable+=("$file")
    cp "$file" "$root/levels/"
  else
    refused+=("$file")
  fi
done
builtin=$(find src/Turnball.Content/Resources/Levels -maxdepth 1 -name '*.json' | wc -l)

play_one() {
  local number=$1 dir="$root/level-$1" seed
  seed=$(( 1000 + $(od -An -N4 -tu4 /dev/urandom | tr -d ' ') % 2000000000 ))
  mkdir -p "$dir/data"
  cp -r "$root/levels" "$dir/data/levels"
  echo "$seed" >"$dir/seed"
  dotnet "$dll" --headless --autoplay --matches "$matches" --level "$number" --seed "$seed" --jobs 1 --data-dir "$dir/data" --per-level >"$dir/out.txt" 2>&1
  echo $? >"$dir/rc"
}
export -f play_one
export root dll matches
echo "soak-levels: ${#playable[@]} of $(( ${#playable[@]} + ${#refused[@]} )) levels in $folder pass the checker; each plays $matches matches, $jobs at a time"
started=$(date +%s)
seq $((builtin + 1)) $((builtin + ${#playable[@]})) | xargs -n 1 -P "$jobs" bash -c 'play_one "$0"'

bad=0
total=0
echo "Level soak report"
for file in "${refused[@]}"; do
  echo "  $(basename "$file"): refused by the checker ($(grep -c ': ' "$root/check-$(basename "$file" .json).txt") problems)"
done
i=0
for file in "${playable[@]}"; do
  i=$((i + 1))
  number=$((builtin + i))
  dir="$root/level-$number"
  out="$dir/out.txt"
  log="$dir/data/turnball.log"
  name=$(sed -n 's/^ *"name": "\(.*\)",*$/\1/p' "$file" | head -1)
  rc=$(cat "$dir/rc" 2>/dev/null || echo "?")
  played=$(sed -n 's/^matches: //p' "$out" 2>/dev/null | head -1)
  total=$((total + ${played:-0}))
  what=()
  [ "$rc" = 0 ] || what+=("exit $rc")
  [ "${played:-0}" = "$matches" ] || what+=("${played:-0} of $matches matches")
  grep -q "^  $name: $matches matches" "$out" || what+=("not all matches on $name")
  p=$(sed -n 's/^problems: //p' "$out" | head -1); [ "${p:-x}" = 0 ] || what+=("problems ${p:-?}")
  e=$(sed -n 's/^errors logged: //p' "$out" | head -1); [ "${e:-x}" = 0 ] || what+=("errors ${e:-?}")
  if [ -f "$log" ]; then
    n=$(grep -c ' ERROR ' "$log"); [ "$n" = 0 ] || what+=("$n error lines")
    n=$(grep -c 'Pitch guard:' "$log"); [ "$n" = 0 ] || what+=("$n pieces put back")
    n=$(grep -c 'Match watch: .* rests inside' "$log"); [ "$n" = 0 ] || what+=("$n pieces resting in a net")
    n=$(grep -c 'Physics: .*non-finite' "$log"); [ "$n" = 0 ] || what+=("$n non-finite poses")
  else
    what+=("no log")
  fi
  wins=$(sed -n "s/^  $name: $matches matches, \([0-9]*\) wins.*/\1/p" "$out" | head -1)
  if [ ${#what[@]} -gt 0 ]; then
    bad=$((bad + 1))
    echo "  $(basename "$file") (level $number, seed $(cat "$dir/seed")): $(IFS=','; echo "${what[*]}" | sed 's/,/, /g')"
    [ -f "$log" ] && grep -E ' ERROR |Pitch guard:|Physics: .*non-finite' "$log" | head -3 | sed 's/^/      /'
  else
    echo "  $(basename "$file") (level $number, seed $(cat "$dir/seed")): $matches matches, ${wins:-?} won, 0 problems"
  fi
done
echo "levels refused: ${#refused[@]}, played: ${#playable[@]}, matches finished: $total of $(( ${#playable[@]} * matches ))"
echo "levels with problems: $bad"
echo "wall-clock: $(( $(date +%s) - started )) s"
if [ "$bad" -gt 0 ]; then
  echo "soak-levels: outputs and logs kept in $root"
  exit 1
fi
[ -z "$keep" ] && rm -rf "$root"
exit 0
