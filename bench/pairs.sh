#!/usr/bin/env bash
# Runs the game and the bare window baseline (bench/Baseline) alternately under one virtual screen and
# prints every game/baseline ratio with its minimum, median and maximum. The machine is shared and
# noisy, so only ratios of runs made side by side mean anything.
#
#   bench/pairs.sh                 # 5 pairs
#   PAIRS=9 bench/pairs.sh         # more pairs
#   LEVEL_SECONDS=60 UNCAPPED_SECONDS=20 MESHES=40 SEED=1 bench/pairs.sh
#   GAME=out/native/SheepHerd bench/pairs.sh   # the level pairs with another build of the game
#   PAIRS=5 bench/pairs.sh native  # whole two-frame runs: native game, ReadyToRun game, baseline
#
# A pair is six runs: level 9 with the frame cap off (frame times), the baseline and the replay
# likewise; level 9 at 60 frames a second for LEVEL_SECONDS (CPU per frame, first-frame time, peak
# memory), the baseline and the replay likewise. Frame statistics of the game start 3 s after "GO"
# (the script's stats-reset); the frame replayed is the one drawn 3 s after that. Two baselines:
# MESHES spheres, and the replay of a level-9 frame the game recorded (script action draw-list), which
# draws the game's own picture with the window library's plainest calls, so game / replay is our own
# cost for that picture.
#
# "native": a pair is four whole runs of two frames (--frames 2 --stats, from the splash, with its
# configuration server child): the native game (dotnet publish -c Release, into out/native), the
# ReadyToRun game, the baseline drawing two frames (--frames 2); then the native game --offline (no server child),
# which shows what the server's start adds to the wall time. Wall time is process start to exit.
set -euo pipefail
cd "$(dirname "$0")/.."

PAIRS=${PAIRS:-5}
LEVEL_SECONDS=${LEVEL_SECONDS:-60}
UNCAPPED_SECONDS=${UNCAPPED_SECONDS:-20}
MESHES=${MESHES:-40}
SEED=${SEED:-1}
MODE=${1:-}
NATIVE=out/native/SheepHerd

if [ -z "${PAIRS_INNER:-}" ]; then
  dotnet build src/SheepHerd -c Release -v q -nologo >/dev/null
  dotnet build bench/Baseline -c Release -v q -nologo >/dev/null
  if [ "$MODE" = native ]; then dotnet publish src/SheepHerd -c Release -o out/native -v q -nologo >/dev/null; fi
  exec env PAIRS_INNER=1 xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

GAME=${GAME:-src/SheepHerd/bin/Release/net10.0/SheepHerd}
BASE=bench/Baseline/bin/Release/net10.0/Baseline
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

field() { # $1 = stats line, $2 = label before the number
  sed -E "s|.*$2 ([0-9.]+).*|\\1|" <<< "$1"
}
r() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }
summary() { # $1 = label, $2 = goal or "", $3... = ratios
  local label=$1 goal=$2; shift 2
  local sorted count min max med
  sorted=$(printf '%s\n' "$@" | sort -g)
  count=$(wc -l <<< "$sorted")
  min=$(head -1 <<< "$sorted"); max=$(tail -1 <<< "$sorted")
  med=$(awk -v c="$count" '{ v[NR] = $1 } END { if (c % 2) print v[(c + 1) / 2]; else printf "%.3f\n", (v[c / 2] + v[c / 2 + 1]) / 2 }' <<< "$sorted")
  printf '  %-22s ratios %-36s min %s  median %s  max %s%s\n' "$label" "$(tr '\n' ' ' <<< "$sorted")" "$min" "$med" "$max" "${goal:+  [$goal]}"
}

if [ "$MODE" = native ]; then
  # One start first makes the data folder (the server's database) and the start-up profiles every run then finds.
  "$GAME" --frames 2 --data-dir "$WORK/data" >/dev/null
  whole() { # $@ = program and arguments; prints the stats line (and the server's), then the wall time
    rm -rf "$WORK/run"; cp -r "$WORK/data" "$WORK/run"
    local start end out
    start=$(date +%s%N)
    out=$("$@" | grep -E '^\[(stats|server)\]' | paste -sd' ' -)
    end=$(date +%s%N)
    echo "$out  wall $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", (b - a) / 1e6 }') ms"
  }
  declare -A nr
  for k in nb_wall nb_first nb_memory nr_wall nr_first nr_memory no_wall; do nr[$k]=""; done
  for ((i = 1; i <= PAIRS; i++)); do
    n=$(whole "$NATIVE" --frames 2 --stats --data-dir "$WORK/run")
    g=$(whole "$GAME" --frames 2 --stats --data-dir "$WORK/run")
    b=$(whole "$BASE" --meshes "$MESHES" --fps 60 --frames 2 --warmup 0)
    o=$(whole "$NATIVE" --frames 2 --stats --offline --data-dir "$WORK/run")
    echo "pair $i"
    echo "  native     $n"
    echo "  ReadyToRun $g"
    echo "  baseline   $b"
    echo "  offline    $o"
    nr[nb_wall]+="$(r "$(field "$n" wall)" "$(field "$b" wall)") "
    nr[nb_first]+="$(r "$(field "$n" 'first frame')" "$(field "$b" 'first frame')") "
    nr[nb_memory]+="$(r "$(field "$n" 'peak memory')" "$(field "$b" 'peak memory')") "
    nr[nr_wall]+="$(r "$(field "$n" wall)" "$(field "$g" wall)") "
    nr[nr_first]+="$(r "$(field "$n" 'first frame')" "$(field "$g" 'first frame')") "
    nr[nr_memory]+="$(r "$(field "$n" 'peak memory')" "$(field "$g" 'peak memory')") "
    nr[no_wall]+="$(r "$(field "$o" wall)" "$(field "$b" wall)") "
  done
  echo
  echo "two-frame whole runs over $PAIRS pairs (goal in brackets)"
  # shellcheck disable=SC2086
  {
    summary "native/baseline wall" "median <= 1.2" ${nr[nb_wall]}
    summary "native/baseline first" "each <= 1.2" ${nr[nb_first]}
    summary "native/baseline memory" "" ${nr[nb_memory]}
    summary "native/R2R wall" "" ${nr[nr_wall]}
    summary "native/R2R first" "" ${nr[nr_first]}
    summary "native/R2R memory" "" ${nr[nr_memory]}
    summary "offline/baseline wall" "" ${nr[no_wall]}
  }
  exit 0
fi

# A data folder saved at level 9: won through the developer panel, headless.
{
  echo "6 click PlayGame"
  t=10
  for _ in 1 2 3 4 5 6 7 8 9; do
    echo "$t key F2 down"; echo "$t.1 key F2 up"; echo "$t.3 click GameWin"; echo "$((t + 4)) click GameWinNextButton"
    t=$((t + 6))
  done
  echo "$t quit"
} > "$WORK/prep.txt"
"$GAME" --headless --seed "$SEED" --strict --data-dir "$WORK/level9" --script "$WORK/prep.txt" >/dev/null
grep -q '"Level": *9' "$WORK/level9/SavedGame.json" || { echo "could not prepare a save at level 9" >&2; exit 1; }

# The main menu is up about 4 s after the start; "GO" comes 3 s after Play.
level_script() { # $1 = seconds of level measured
  printf '6 click PlayGame\n7 expect CurrentLEvels9\n12 stats-reset\n%s quit\n' "$((12 + $1))"
}
level_script "$UNCAPPED_SECONDS" > "$WORK/uncapped.txt"
level_script "$LEVEL_SECONDS" > "$WORK/capped.txt"

# The frame the replay baseline draws: level 9, 6 s after "GO", in the window.
cp -r "$WORK/level9" "$WORK/record"
printf '6 click PlayGame\n7 expect CurrentLEvels9\n15 draw-list %s\n15.5 quit\n' "$WORK/level9.drawlist" > "$WORK/record.txt"
"$GAME" --seed "$SEED" --strict --data-dir "$WORK/record" --script "$WORK/record.txt" >/dev/null
[ -s "$WORK/level9.drawlist" ] || { echo "could not record the level-9 frame" >&2; exit 1; }

game() { # $1 = script, $2 = fps; prints the stats line, with the configuration server's peak (its own process) after it
  rm -rf "$WORK/run"; cp -r "$WORK/level9" "$WORK/run"
  "$GAME" --seed "$SEED" --fps "$2" --stats --data-dir "$WORK/run" --script "$1" | grep -E '^\[(stats|server)\]' | paste -sd' ' -
}
baseline() { # $1 = seconds, $2 = fps
  "$BASE" --meshes "$MESHES" --fps "$2" --seconds "$1" --warmup 1 | grep '^\[stats\]'
}
replay() { # $1 = seconds, $2 = fps
  "$BASE" --replay "$WORK/level9.drawlist" --fps "$2" --seconds "$1" --warmup 1 | grep '^\[stats\]'
}
names=(startup p50 p99 cpu60 memory replay-p50 replay-p99 replay-cpu60)
declare -A ratios
for n in "${names[@]}"; do ratios[$n]=""; done
server_peaks=""

for ((i = 1; i <= PAIRS; i++)); do
  gu=$(game "$WORK/uncapped.txt" 0); bu=$(baseline "$UNCAPPED_SECONDS" 0); ru=$(replay "$UNCAPPED_SECONDS" 0)
  gc=$(game "$WORK/capped.txt" 60); bc=$(baseline "$LEVEL_SECONDS" 60); rc=$(replay "$LEVEL_SECONDS" 60)
  echo "pair $i"
  echo "  game     uncapped: $gu"
  echo "  baseline uncapped: $bu"
  echo "  replay   uncapped: $ru"
  echo "  game     60 fps:   $gc"
  echo "  baseline 60 fps:   $bc"
  echo "  replay   60 fps:   $rc"
  ratios[startup]+="$(r "$(field "$gc" 'first frame')" "$(field "$bc" 'first frame')") "
  ratios[p50]+="$(r "$(field "$gu" 'p50')" "$(field "$bu" 'p50')") "
  ratios[p99]+="$(r "$(field "$gu" 'p99')" "$(field "$bu" 'p99')") "
  ratios[cpu60]+="$(r "$(field "$gc" 'cpu ms/frame')" "$(field "$bc" 'cpu ms/frame')") "
  ratios[memory]+="$(r "$(field "$gc" 'peak memory')" "$(field "$bc" 'peak memory')") "
  ratios[replay-p50]+="$(r "$(field "$gu" 'p50')" "$(field "$ru" 'p50')") "
  ratios[replay-p99]+="$(r "$(field "$gu" 'p99')" "$(field "$ru" 'p99')") "
  ratios[replay-cpu60]+="$(r "$(field "$gc" 'cpu ms/frame')" "$(field "$rc" 'cpu ms/frame')") "
  if grep -q 'peak resident' <<< "$gc"; then server_peaks+="$(field "$gc" 'peak resident') "; fi
done

echo
echo "game / baseline ($MESHES meshes; replay-: the recorded level-9 frame) over $PAIRS pairs (goal in brackets)"
goal() { case $1 in startup) echo "<= 1.5";; p50|p99) echo "<= 1.2";; cpu60) echo "<= 1.2";; memory) echo "<= 1.2";; replay-*) echo "<= 1.1";; esac; }
for n in "${names[@]}"; do
  # shellcheck disable=SC2086
  summary "$n" "$(goal "$n")" ${ratios[$n]}
done
# The game's configuration server is its child process: its memory is not in the game's figure.
# shellcheck disable=SC2086
if [ -n "$server_peaks" ]; then
  echo "  configuration server (child process) peak MiB at 60 fps: $(printf '%s\n' $server_peaks | sort -g | tr '\n' ' ')"
fi
