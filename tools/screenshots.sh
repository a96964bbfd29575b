#!/usr/bin/env bash
# Saves a screenshot of each main screen into DIR (default ./screenshots), each from
# a fresh store in a scratch data directory. Needs a display: run under xvfb-run on a headless machine.
#   xvfb-run -a -s "-screen 0 1280x1024x24" bash tools/screenshots.sh [DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-screenshots}")
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
shot() { # NAME FRAMES [ARGS...]
  local name=$1 frames=$2; shift 2
  dotnet run --no-build -c Release --project src/Desktop -- --data-dir "$data/$name" --reset --scene "Level 1" \
    --frames "$frames" --screenshot "$out/$name.png" "$@" 2>&1 | grep -E "^ERROR|Screenshot" || true
}
run=src/Content/scripts/salon-level1.txt
shot start-panel 60
shot hud 240 --replay $run
shot pause 120 --replay src/Content/scripts/screen-pause.txt
shot settings 90 --replay src/Content/scripts/screen-settings.txt
shot station 900 --replay $run
shot end-wall 1720 --replay $run
shot tool-card 1900 --replay $run
# The same run, with the tool card's OK tapped, leaves the level-completed panel showing.
(cat $run; echo "1950 tap 0.5 0.315") > "$data/completed.txt"
shot level-completed 2000 --replay "$data/completed.txt"
# The salon's runner always ends at its wall; the runner merge mode's runner fails at its first obstacle.
shot game-over 300 --mode runner-merge --replay src/Content/scripts/screen-game-over.txt
# The other modes, partway through their scripted Level 1 (or on their first screen).
shot idle 400 --mode idle --replay src/Content/scripts/idle-level1.txt
shot merge-clicker 150 --mode merge-clicker --replay src/Content/scripts/merge-clicker-level1.txt
shot merge-gate 60 --mode merge-gate
shot runner-merge 90 --mode runner-merge --replay src/Content/scripts/screen-game-over.txt
echo "screenshots in $out"
