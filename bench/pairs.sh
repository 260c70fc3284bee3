#!/usr/bin/env bash
# Runs the game and the bare window baseline (bench/Baseline) alternately under one virtual screen and
# prints every game/baseline ratio with its minimum, median and maximum. The machine is shared and
# noisy, so only ratios of runs made side by side mean anything. Two baselines: MESHES spheres, and the
# replay of a level-9 frame the game recorded (script action draw-list), which draws the game's own
# picture with the window library's plainest calls, so game / replay is our own cost for that picture.
#
#   bench/pairs.sh                 # 5 pairs
#   PAIRS=9 bench/pairs.sh         # more pairs
#   LEVEL_SECONDS=60 UNCAPPED_SECONDS=20 MESHES=40 SEED=1 bench/pairs.sh
#
# A pair is six runs: level 9 with the frame cap off (frame times), the baseline and the replay
# likewise; level 9 at 60 frames a second for LEVEL_SECONDS (CPU per frame, first-frame time, peak
# memory), the baseline and the replay likewise. Frame statistics of the game start 3 s after "GO"
# (the script's stats-reset); the frame replayed is the one drawn 3 s after that.
set -euo pipefail
cd "$(dirname "$0")/.."

PAIRS=${PAIRS:-5}
LEVEL_SECONDS=${LEVEL_SECONDS:-60}
UNCAPPED_SECONDS=${UNCAPPED_SECONDS:-20}
MESHES=${MESHES:-40}
SEED=${SEED:-1}

if [ -z "${PAIRS_INNER:-}" ]; then
  dotnet build src/SheepHerd -c Release -v q -nologo >/dev/null
  dotnet build bench/Baseline -c Release -v q -nologo >/dev/null
  exec env PAIRS_INNER=1 xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

GAME=src/SheepHerd/bin/Release/net10.0/SheepHerd
BASE=bench/Baseline/bin/Release/net10.0/Baseline
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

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

game() { # $1 = script, $2 = fps; prints the stats line
  rm -rf "$WORK/run"; cp -r "$WORK/level9" "$WORK/run"
  "$GAME" --seed "$SEED" --fps "$2" --stats --data-dir "$WORK/run" --script "$1" | grep '^\[stats\]'
}
baseline() { # $1 = seconds, $2 = fps
  "$BASE" --meshes "$MESHES" --fps "$2" --seconds "$1" --warmup 1 | grep '^\[stats\]'
}
replay() { # $1 = seconds, $2 = fps
  "$BASE" --replay "$WORK/level9.drawlist" --fps "$2" --seconds "$1" --warmup 1 | grep '^\[stats\]'
}
field() { # $1 = stats line, $2 = label before the number
  sed -E "s|.*$2 ([0-9.]+).*|\\1|" <<< "$1"
}

names=(startup p50 p99 cpu60 memory replay-p50 replay-p99 replay-cpu60)
declare -A ratios
for n in "${names[@]}"; do ratios[$n]=""; done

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
  r() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", a / b }'; }
  ratios[startup]+="$(r "$(field "$gc" 'first frame')" "$(field "$bc" 'first frame')") "
  ratios[p50]+="$(r "$(field "$gu" 'p50')" "$(field "$bu" 'p50')") "
  ratios[p99]+="$(r "$(field "$gu" 'p99')" "$(field "$bu" 'p99')") "
  ratios[cpu60]+="$(r "$(field "$gc" 'cpu ms/frame')" "$(field "$bc" 'cpu ms/frame')") "
  ratios[memory]+="$(r "$(field "$gc" 'peak memory')" "$(field "$bc" 'peak memory')") "
  ratios[replay-p50]+="$(r "$(field "$gu" 'p50')" "$(field "$ru" 'p50')") "
  ratios[replay-p99]+="$(r "$(field "$gu" 'p99')" "$(field "$ru" 'p99')") "
  ratios[replay-cpu60]+="$(r "$(field "$gc" 'cpu ms/frame')" "$(field "$rc" 'cpu ms/frame')") "
done

echo
echo "game / baseline ($MESHES meshes; replay-: the recorded level-9 frame) over $PAIRS pairs (goal in brackets)"
goal() { case $1 in startup) echo 1.5;; p50|p99) echo 1.2;; cpu60) echo 1.2;; memory) echo 1.2;; replay-*) echo 1.1;; esac; }
for n in "${names[@]}"; do
  # shellcheck disable=SC2086
  sorted=$(printf '%s\n' ${ratios[$n]} | sort -g)
  count=$(wc -l <<< "$sorted")
  min=$(head -1 <<< "$sorted"); max=$(tail -1 <<< "$sorted")
  med=$(awk -v c="$count" '{ v[NR] = $1 } END { if (c % 2) print v[(c + 1) / 2]; else printf "%.3f\n", (v[c / 2] + v[c / 2 + 1]) / 2 }' <<< "$sorted")
  printf '  %-12s ratios %-30s min %s  median %s  max %s  [<= %s]\n' "$n" "$(tr '\n' ' ' <<< "$sorted")" "$min" "$med" "$max" "$(goal "$n")"
done
