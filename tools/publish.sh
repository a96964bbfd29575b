#!/usr/bin/env bash
# Makes release archives of the game in artifacts/release/:
#   tools/publish.sh [rid...]      (default: linux-x64 win-x64 osx-x64 osx-arm64)
# The runtime identifier of this machine is built with Native AOT (one native binary); the others,
# which this toolchain cannot link natively, as self-contained single-file programs. Data files,
# fonts and the window library sit beside the program. Linux archives add a desktop entry, the icon
# and install.sh (adds the game to the user's application menu).
# GLOWLINE_PUBLISH_KIND=single-file builds every rid as single-file; =aot insists on Native AOT for
# this machine's rid (no fallback), as CI does.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) host=linux-x64 ;;
  Linux-aarch64) host=linux-arm64 ;;
  Darwin-x86_64) host=osx-x64 ;;
  Darwin-arm64) host=osx-arm64 ;;
  *) host=none ;;
esac

version=$(dotnet msbuild src/Engine -nologo -t:StampGlowlineVersion -getProperty:GlowlineVersion)
out="$root/artifacts/release"
stage="$root/artifacts/publish"
mkdir -p "$out"

publish() { # RID KIND DIR
  local rid=$1 kind=$2 dir=$3 flags
  if [ "$kind" = aot ]; then flags=(-p:PublishAot=true)
  else flags=(--self-contained -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true); fi
  rm -rf "$dir"
  dotnet publish src/Desktop -c Release -r "$rid" -o "$dir" -v q -nologo \
    -p:GlowlineVersion="$version" -p:DebugType=none -p:StripSymbols=true "${flags[@]}"
}

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) ;; *) echo "publish: unknown rid '$rid'" >&2; exit 2 ;; esac
  kind=single-file
  if [ "$rid" = "$host" ] && [ "${GLOWLINE_PUBLISH_KIND:-}" != single-file ]; then kind=aot; fi
  name="glowline-$version-$rid"
  dir="$stage/$name"
  # One archive per runtime: an older version's would be picked up by a glob over the folder.
  rm -rf "$out"/glowline-*-"$rid".tar.gz "$out"/glowline-*-"$rid".zip "$stage"/glowline-*-"$rid"
  echo "publish: $name ($kind)"
  if ! publish "$rid" "$kind" "$dir" >"$stage.log" 2>&1; then
    if [ "$kind" = aot ]; then
      grep -E "error" "$stage.log" | sort -u | head -n 5 >&2 || true
      [ "${GLOWLINE_PUBLISH_KIND:-}" = aot ] && { echo "publish: the Native AOT build of $rid failed" >&2; exit 1; }
      echo "publish: the Native AOT build of $rid failed; building it self-contained single-file instead" >&2
      kind=single-file
      publish "$rid" "$kind" "$dir" >"$stage.log" 2>&1 || { cat "$stage.log" >&2; exit 1; }
    else
      cat "$stage.log" >&2; exit 1
    fi
  fi
  # Symbols and build leftovers stay out of the archive.
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dwarf' \) -delete
  cp tools/packaging/LICENSE.txt "$dir/"
  printf 'Glowline %s (%s, %s)\n' "$version" "$rid" "$kind" >"$dir/VERSION.txt"
  case "$rid" in
    linux-*)
      cp tools/packaging/glowline.desktop tools/packaging/install.sh src/Desktop/assets/icon/glowline.png "$dir/"
      chmod +x "$dir/Glowline" "$dir/install.sh"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "publish: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))" ;;
    osx-*)
      chmod +x "$dir/Glowline"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "publish: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))" ;;
    win-*)
      rm -f "$out/$name.zip"
      (cd "$stage" && if command -v zip >/dev/null; then zip -qr "$out/$name.zip" "$name"; else python3 -m zipfile -c "$out/$name.zip" "$name"; fi)
      echo "publish: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))" ;;
  esac
done
rm -f "$stage.log"
