#!/usr/bin/env bash
# Plays the salon's Level 1 script twice under Xvfb, from `dotnet run` and from the linux-x64 release
# archive unpacked in a scratch folder with no .NET SDK on PATH, and fails unless the release logs
# no error line and its last frame matches the source build's (at most 0.1% of pixels differ).
#   tools/check-release.sh ARCHIVE.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."
archive=$(realpath "$1")
frames=1900
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
play=(--reset --scene "Level 1" --replay "$(pwd)/src/Content/scripts/salon-level1.txt" --frames "$frames")
screen=(-a -s "-screen 0 1280x1024x24")

# On a busy machine another X server can take the display number xvfb-run -a picked; that run is
# tried again on a fresh server. LOG COMMAND...
on_xvfb() {
  local log=$1; shift
  for try in 1 2 3; do
    if "$@" >"$log" 2>&1; then return 0; fi
    grep -q "Failed to open display" "$log" || return 1
    echo "release check: the X server was not there (try $try); again on a new one"
  done
  return 1
}

dotnet build src/Desktop -c Release -v q -nologo >/dev/null
on_xvfb "$work/source.log" timeout 600 xvfb-run "${screen[@]}" dotnet run --no-build -c Release --project src/Desktop -- \
  --data-dir "$work/source-data" "${play[@]}" --screenshot "$work/source.png" \
  || { tail -n 20 "$work/source.log"; echo "release check: dotnet run failed"; exit 1; }

mkdir "$work/unpacked"
tar -C "$work/unpacked" -xzf "$archive"
bin=$(find "$work/unpacked" -maxdepth 2 -type f -name Glowline | head -n 1)
[ -n "$bin" ] || { echo "release check: no Glowline program in $archive"; exit 1; }
# A machine without the SDK: only system folders on PATH, and no dotnet among them.
clean_path=/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin
stub="$work/no-dotnet"; mkdir "$stub"
# The program names the version its archive was built as.
want=$(cut -d' ' -f1-2 "$(dirname "$bin")/VERSION.txt")
got=$(env -i HOME="$work/home" PATH="$stub:$clean_path" "$bin" --version)
[ "$got" = "$want" ] || { echo "release check: --version says '$got', the archive is '$want'"; exit 1; }
start=$(date +%s.%N)
cd "$work"
on_xvfb "$work/release.log" timeout 600 env -i HOME="$work/home" PATH="$stub:$clean_path" DOTNET_ROOT=/nonexistent \
  xvfb-run "${screen[@]}" "$bin" --data-dir "$work/release-data" "${play[@]}" --screenshot "$work/release.png" \
  || { tail -n 20 "$work/release.log"; echo "release check: the release program failed"; exit 1; }
cd - >/dev/null
end=$(date +%s.%N)
head -n 1 "$work/release.log"
if grep -q "^ERROR" "$work/release.log"; then
  grep "^ERROR" "$work/release.log" | head -n 20; echo "release check: the release program logged errors"; exit 1
fi
grep -q "Window closed after $frames frames drawn" "$work/release.log" || { tail -n 20 "$work/release.log"; echo "release check: the release program did not draw $frames frames"; exit 1; }

total=$(identify -format '%[fx:w*h]' "$work/source.png")
diff=$(compare -metric AE "$work/source.png" "$work/release.png" null: 2>&1 || true)
diff=${diff%% *}
awk -v d="$diff" -v t="$total" 'BEGIN { exit !(d + 0 <= t * 0.001) }' || {
  echo "release check: the release picture differs from dotnet run's in $diff of $total pixels"
  [ -n "${GLOWLINE_KEEP_SHOTS:-}" ] && cp "$work/source.png" "$work/release.png" "$GLOWLINE_KEEP_SHOTS/"
  exit 1
}
[ -n "${GLOWLINE_KEEP_SHOTS:-}" ] && cp "$work/source.png" "$work/release.png" "$GLOWLINE_KEEP_SHOTS/"
printf 'release check: %s played Level 1 (%d frames, %.1f s) with no error line; %s of %s pixels differ from dotnet run\n' \
  "$(basename "$archive")" "$frames" "$(echo "$end - $start" | bc)" "$diff" "$total"
