#!/usr/bin/env bash
# The self-contained publishes for Windows and macOS, built here and not run, so the game keeps
# building for the desktops CI has no machine for:
#   packaging/publish-other-systems.sh        makes out/publish/win-x64, osx-arm64, osx-x64
# Each must hold the program, its resources/ and the SDL2 and OpenAL libraries for that system.
set -euo pipefail
cd "$(dirname "$0")/.."
. packaging/common.sh

program=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
for target in "win-x64:$program.exe:SDL2.dll:openal.dll" \
              "osx-arm64:$program:libSDL2-2.0.0.dylib:libopenal.dylib" \
              "osx-x64:$program:libSDL2-2.0.0.dylib:libopenal.dylib"; do
  IFS=: read -r rid exe sdl openal <<<"$target"
  dir=out/publish/$rid
  rm -rf "$dir"
  started=$SECONDS
  # Native AOT compiles only for the system it runs on; these are the JIT publishes.
  dotnet publish "$PROJECT" -c Release -r "$rid" --self-contained -p:PublishAot=false -o "$dir" -nologo -v quiet
  for f in "$exe" "$sdl" "$openal" resources/Shapes/Shape0.xml resources/Fonts/DejaVuSans.ttf; do
    [ -e "$dir/$f" ] || { echo "publish $rid: $f is missing from $dir" >&2; exit 1; }
  done
  echo "publish $rid: $dir ($(du -sh "$dir" | cut -f1), $((SECONDS - started)) s)"
done
