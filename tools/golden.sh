#!/usr/bin/env bash
# Golden pictures of every main screen: check them, refresh them after an intended change, or save
# the screens into a folder. Needs Xvfb (package xvfb); each screen runs on its own virtual X server.
#   bash tools/golden.sh check | refresh | shots DIR   [--only NAME,NAME] [--jobs N]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/Golden -c Release -v q -nologo >/dev/null
exec dotnet tools/Golden/bin/Release/net10.0/Glowline.Golden.dll "$@"
