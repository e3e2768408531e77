#!/usr/bin/env bash
# The long soak of the self-play (not run by CI): many seeds of whole matches, each seed in its own process
# (the game keeps its state in statics), a few at a time. Seeds are drawn afresh on every run and printed,
# so each run plays matches no test has played; any seed it names can be replayed alone with
#   dotnet src/Turnball/bin/Release/net10.0/Turnball.dll --headless --autoplay --matches 20 --seed SEED
#
# A problem is anything that breaks the game's rules: an unfinished match, a problem or error in the summary,
# an error line in the seed's log, a piece the pitch guard had to put back (or a stranded ball it put on the
# centre spot), a footballer or bot resting inside a net, a pose the physics found not to be a number, or a run
# that did not end normally. 0 problems are expected.
#
# Usage: tools/soak.sh [-j JOBS] [-n SEEDS] [-m MATCHES] [-s "SEED SEED ..."] [-a "GAME OPTIONS"] [-k DIR] [--no-build]
#   -j  processes at once (default 6: the machine is shared)
#   -n  how many seeds to draw (default 50)
#   -m  matches per seed (default 20)
#   -s  play these seeds instead of drawing new ones
#   -a  more options for every run, e.g. -a "--player newcomer" or -a "--level 13"
#   -k  keep every seed's output and data folder under DIR (default: a temporary folder, removed if all is well)
#   --no-build  play the Release build as it is
set -uo pipefail
cd "$(dirname "$0")/.."

jobs=6
count=50
matches=20
seeds=""
keep=""
extra=""
build=1
while [ $# -gt 0 ]; do
  case "$1" in
    -j) jobs=$2; shift 2 ;;
    -n) count=$2; shift 2 ;;
    -m) matches=$2; shift 2 ;;
    -s) seeds=$2; shift 2 ;;
    -a) extra=$2; shift 2 ;;
    -k) keep=$2; shift 2 ;;
    --no-build) build=0; shift ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "soak: unknown option '$1' (try --help)"; exit 2 ;;
  esac
done
for n in "$jobs" "$count" "$matches"; do
  case "$n" in ''|*[!0-9]*|0) echo "soak: -j, -n and -m take a whole number of 1 or more"; exit 2 ;; esac
done

dll=src/Turnball/bin/Release/net10.0/Turnball.dll
if [ "$build" = 1 ]; then
  echo "soak: building Release"
  dotnet build -c Release src/Turnball -v q -nologo >/tmp/soak-build.$$.log 2>&1 \
    || { echo "soak: build failed (see /tmp/soak-build.$$.log)"; exit 2; }
  rm -f /tmp/soak-build.$$.log
fi
[ -f "$dll" ] || { echo "soak: $dll is missing; build without --no-build"; exit 2; }

if [ -z "$seeds" ]; then
  # Fresh seeds from the system's randomness, distinct, from 1000 up so they stay clear of the suite's small ones.
  seeds=$(od -An -N$((count * 8)) -tu4 /dev/urandom | tr -s ' ' '\n' | sed '/^$/d' \
    | awk '{ print 1000 + ($1 % 2000000000) }' | awk '!seen[$0]++' | head -n "$count" | tr '\n' ' ')
fi

if [ -n "$keep" ]; then
  root=$keep
  mkdir -p "$root" || exit 2
else
  root=$(mktemp -d /tmp/turnball-soak.XXXXXX)
fi

n=$(wc -w <<<"$seeds")
echo "soak: $n seeds x $matches matches, $jobs at a time${extra:+, with $extra}"
echo "soak: seeds $seeds"
started=$(date +%s)

play_one() {
  local seed=$1 dir="$root/seed-$1"
  mkdir -p "$dir/data"
  # shellcheck disable=SC2086 # the extra options are meant to split into words
  dotnet "$dll" --headless --autoplay --matches "$matches" --seed "$seed" --data-dir "$dir/data" $extra >"$dir/out.txt" 2>&1
  echo $? >"$dir/rc"
}
export -f play_one
export root dll matches extra
xargs -n 1 -P "$jobs" bash -c 'play_one "$0"' <<<"$(tr ' ' '\n' <<<"$seeds" | sed '/^$/d')"

bad=0
total=0
problems_total=0
report=""
for seed in $seeds; do
  dir="$root/seed-$seed"
  out="$dir/out.txt"
  log="$dir/data/turnball.log"
  rc=$(cat "$dir/rc" 2>/dev/null || echo "?")
  played=$(sed -n 's/^matches: //p' "$out" 2>/dev/null | head -1)
  problems=$(sed -n 's/^problems: //p' "$out" 2>/dev/null | head -1)
  errors=$(sed -n 's/^errors logged: //p' "$out" 2>/dev/null | head -1)
  total=$((total + ${played:-0}))
  what=()
  [ "$rc" = 0 ] || what+=("exit $rc")
  [ "${played:-0}" = "$matches" ] || what+=("${played:-0} of $matches matches")
  [ "${problems:-x}" = 0 ] || what+=("problems ${problems:-?}")
  [ "${errors:-x}" = 0 ] || what+=("errors ${errors:-?}")
  if [ -f "$log" ]; then
    e=$(grep -c ' ERROR ' "$log"); [ "$e" = 0 ] || what+=("$e error lines")
    g=$(grep -c 'Pitch guard:' "$log"); [ "$g" = 0 ] || what+=("$g pieces put back")
    f=$(grep -c 'Physics: .*non-finite' "$log"); [ "$f" = 0 ] || what+=("$f non-finite poses")
    r=$(grep -c 'Match watch: .* rests inside' "$log"); [ "$r" = 0 ] || what+=("$r pieces resting in a net")
  else
    what+=("no log")
  fi
  if [ ${#what[@]} -gt 0 ]; then
    bad=$((bad + 1))
    problems_total=$((problems_total + ${#what[@]}))
    report+="  seed $seed: $(IFS=','; echo "${what[*]}" | sed 's/,/, /g')"$'\n'
    if [ -f "$log" ]; then
      report+=$(grep -E ' ERROR |Pitch guard:|Physics: .*non-finite' "$log" | head -3 | sed 's/^/      /')$'\n'
    fi
  fi
done

elapsed=$(( $(date +%s) - started ))
echo "Soak report"
echo "seeds: $n, matches per seed: $matches, processes at once: $jobs${extra:+, options: $extra}"
echo "matches finished: $total of $((n * matches))"
echo "seeds with problems: $bad"
echo "problems: $problems_total"
[ -n "$report" ] && printf '%s' "$report"
echo "wall-clock: ${elapsed} s"
if [ "$bad" -gt 0 ]; then
  echo "soak: outputs and logs kept in $root"
  exit 1
fi
if [ -z "$keep" ]; then
  rm -rf "$root"
else
  echo "soak: outputs and logs in $root"
fi
exit 0
