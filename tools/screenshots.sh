#!/usr/bin/env bash
# Saves a picture of each main screen (the golden set's screens, tests/golden/screens.txt) into DIR
# (default ./screenshots), each from a fresh store. Starts its own virtual X servers (needs Xvfb).
#   bash tools/screenshots.sh [DIR]
set -euo pipefail
dir=$(realpath -m "${1:-screenshots}")
exec bash "$(dirname "$0")/golden.sh" shots "$dir"
