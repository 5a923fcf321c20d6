#!/usr/bin/env bash
# The self-contained publishes for Windows and macOS, so the game keeps building for the desktops
# CI has no machine for (the Windows one is played under Wine by packaging/ci-wine.sh):
#   packaging/publish-other-systems.sh [VERSION]
# makes out/publish/win-x64, osx-arm64, osx-x64, and the zip a Windows player downloads,
# out/lantern-pairs-VERSION-windows-x64.zip (the publish and a short read-me in one folder).
# Each must hold the program, its resources/ and the SDL2 and OpenAL libraries for that system.
set -euo pipefail
cd "$(dirname "$0")/.."
. packaging/common.sh

program=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
version=${1:-$(dotnet msbuild "$PROJECT" -nologo -getProperty:Version)}
if ! [[ $version =~ ^[0-9]+(\.[0-9]+){0,3} ]]; then
  echo "usage: packaging/publish-other-systems.sh [VERSION]   (digits first, for example 1.0.0)" >&2
  exit 2
fi
# The assembly version takes the leading numbers only; the full one is what --version prints.
versions=(-p:Version="${BASH_REMATCH[0]}" -p:InformationalVersion="$version")
for target in "win-x64:$program.exe:SDL2.dll:openal.dll" \
              "osx-arm64:$program:libSDL2-2.0.0.dylib:libopenal.dylib" \
              "osx-x64:$program:libSDL2-2.0.0.dylib:libopenal.dylib"; do
  IFS=: read -r rid exe sdl openal <<<"$target"
  dir=out/publish/$rid
  rm -rf "$dir"
  started=$SECONDS
  # Native AOT compiles only for the system it runs on; these are the JIT publishes.
  dotnet publish "$PROJECT" -c Release -r "$rid" --self-contained -p:PublishAot=false -o "$dir" -nologo -v quiet "${versions[@]}"
  for f in "$exe" "$sdl" "$openal" resources/Shapes/Shape0.xml resources/Fonts/DejaVuSans.ttf; do
    [ -e "$dir/$f" ] || { echo "publish $rid: $f is missing from $dir" >&2; exit 1; }
  done
  if [ "$rid" = win-x64 ]; then
    # The PE subsystem (2 bytes at 0x5C past the PE header of a 64-bit image): 2 is a windowed
    # program, 3 a console one, which would open a console window beside the game.
    pe=$(od -An -tu4 -j60 -N4 "$dir/$exe" | tr -d ' ')
    subsystem=$(od -An -tu2 -j$((pe + 92)) -N2 "$dir/$exe" | tr -d ' ')
    [ "$subsystem" = 2 ] || { echo "publish $rid: $exe has PE subsystem $subsystem, not 2 (windowed)" >&2; exit 1; }
    # The icon's pictures in the program's resources (each entry is a whole PNG).
    icon_entries=$(grep -c -a -o $'\x89PNG' "$dir/$exe" || true)
    [ "$icon_entries" -ge 6 ] || { echo "publish $rid: $exe carries no icon" >&2; exit 1; }
  fi
  echo "publish $rid: $dir ($(du -sh "$dir" | cut -f1), $((SECONDS - started)) s)"
done

# ---- the Windows zip ---------------------------------------------------------------------------
# One folder inside, so unpacking never scatters files; text in Windows line ends, for Notepad.
zipdir=out/stage/windows
name="Lantern Pairs $version"
rm -rf "$zipdir"
mkdir -p "$zipdir/$name"
cp -a out/publish/win-x64/. "$zipdir/$name/"
# Symbols are for developers.
rm -f "$zipdir/$name"/*.pdb
sed -e "s|@VERSION@|$version|g" -e "s|@PROGRAM@|$program|g" -e 's/$/\r/' packaging/windows-readme.txt >"$zipdir/$name/README.txt"
# The licences as the Linux builds list them, with the paths of this folder.
{ sed -e "s|@MAINTAINER@|Lantern Pairs developers|" -e "s|usr/lib/$PACKAGE/||g" packaging/linux/copyright; cat "$zipdir/$name/resources/Fonts/DejaVu-LICENSE.txt"; } \
  | sed -e 's/$/\r/' >"$zipdir/$name/COPYRIGHT.txt"
zip=out/$PACKAGE-$version-windows-x64.zip
rm -f "$zip"
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
find "$zipdir" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
(cd "$zipdir" && find "$name" -print | LC_ALL=C sort | zip -q -X -9 "$OLDPWD/$zip" -@)
echo "windows zip: $zip ($(du -h "$zip" | cut -f1))"
