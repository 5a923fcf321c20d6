#!/usr/bin/env bash
# The installable game, from a clean checkout:
#
#   packaging/build.sh VERSION            for example packaging/build.sh 1.0.0
#
# makes in out/:
#   lantern-pairs/                            the self-contained Linux build (Native AOT when the
#                                             program's project publishes that way)
#   screenshots/                              the pictures the AppStream metainfo shows, taken from
#                                             the build under Xvfb
#   lantern-pairs_VERSION_ARCH.deb            a Debian package of the build (where dpkg-deb is)
#   lantern-pairs-VERSION-linux-ARCH.tar.gz   the same build for other distributions
#
# On a Debian machine it also checks that the package's depends cover every system library the
# build loads (ldd of its binaries, and the libraries mapped while it plays a board), and runs
# lintian and appstreamcli when they are installed.
#
# Environment:
#   LANTERNPAIRS_MAINTAINER      the package's Maintainer field
#   LANTERNPAIRS_SCREENSHOT_URL  where the screenshots are published; the metainfo lists them
#                                there, and lists none when it is unset
set -euo pipefail
cd "$(dirname "$0")/.."

. packaging/common.sh
MAINTAINER=${LANTERNPAIRS_MAINTAINER:-Lantern Pairs developers <lantern-pairs@tarvik.invalid>}
# Unset, the metainfo lists no screenshots (they still ship in /usr/share/lantern-pairs/screenshots).
SCREENSHOT_URL=${LANTERNPAIRS_SCREENSHOT_URL:-}

# What the build needs from the system besides itself. SDL2 and OpenAL come inside the build;
# SDL opens the X libraries and OpenGL at run time, .NET opens ICU (the five languages) and
# OpenSSL (the promotion feed over https). The depends check below proves the list covers what is
# really loaded.
DEPENDS="libc6, libgcc-s1, libstdc++6, libicu72 | libicu76 | libicu74 | libicu71 | libicu70 | libicu67 | libicu63, libssl3 | libssl1.1, libgl1, libx11-6, libxext6, libxcursor1, libxi6, libxrandr2, libxss1, libxxf86vm1"
# OpenAL plays through whichever sound server there is (without one the game runs silently);
# SDL finds game controllers through udev.
RECOMMENDS="libpulse0 | libasound2 | libasound2t64, libudev1"

version=${1:-}
if ! [[ $version =~ ^[0-9][0-9A-Za-z.+~]*$ ]]; then
  echo "usage: packaging/build.sh VERSION   (digits first, then letters, digits, '.', '+', '~'; for example 1.0.0)" >&2
  exit 2
fi

case "$(uname -m)" in
  x86_64) rid=linux-x64 arch=amd64 ;;
  aarch64 | arm64) rid=linux-arm64 arch=arm64 ;;
  *) echo "build.sh: no .NET runtime for $(uname -m)" >&2; exit 2 ;;
esac

# Times and dates come from the last commit, not from the hour of the build.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
release_rfc2822=$(date -u -R -d "@$SOURCE_DATE_EPOCH")

step_started=$SECONDS
step() { echo "== $* (at $((SECONDS - step_started)) s)"; }

out=out
build=$out/$PACKAGE
stage=$out/stage
rm -rf "$build" "$stage" "$out/screenshots"
mkdir -p "$out" "$stage"

# ---- the build ------------------------------------------------------------------------------
step "publish $PROJECT for $rid"
# The assembly version takes the leading numbers only (1.2.0 of 1.2.0~rc1); the full one stays readable.
[[ $version =~ ^[0-9]+(\.[0-9]+){0,3} ]]
dotnet publish "$PROJECT" -c Release -r "$rid" --self-contained -o "$build" -nologo -v quiet \
  -p:Version="${BASH_REMATCH[0]}" -p:InformationalVersion="$version"
program=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
exe=$build/$program
[ -x "$exe" ] || { echo "build.sh: the publish made no executable $exe" >&2; exit 1; }
if [ -e "$build/$program.dll" ]; then kind="self-contained .NET"; else kind="Native AOT"; fi
echo "build: $exe ($kind)"
# Not for players: the tracing provider needs LTTng, which desktops rarely have (the runtime
# skips tracing without the file), and Native AOT's separate debug symbols are for developers.
rm -f "$build/libcoreclrtraceptprovider.so" "$build"/*.dbg
# The libraries' .pdb files give line numbers to the JIT build's traces; native code has no use for them.
[ "$kind" = "Native AOT" ] && rm -f "$build"/*.pdb

# ---- screenshots and the metainfo -----------------------------------------------------------
step "screenshots under Xvfb"
packaging/linux/screenshots.sh "$exe" "$out/screenshots" "$stage/loaded-libraries.txt"

metainfo=$stage/$APP_ID.metainfo.xml
# The screenshots are listed only where they are published: an address that no one serves
# fails validation, and software centres would show broken pictures.
if [ -n "$SCREENSHOT_URL" ]; then
  sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" -e "s|@SCREENSHOT_URL@|$SCREENSHOT_URL|g" \
    packaging/linux/$APP_ID.metainfo.xml >"$metainfo"
else
  sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" -e '/<screenshots>/,/<\/screenshots>/d' \
    packaging/linux/$APP_ID.metainfo.xml >"$metainfo"
fi
if command -v appstreamcli >/dev/null; then
  step "appstreamcli validate"
  # With screenshots listed, their addresses are only checked where the network reaches them.
  if [ -n "$SCREENSHOT_URL" ]; then appstreamcli validate --no-net --explain "$metainfo"; else appstreamcli validate --explain "$metainfo"; fi
else
  echo "appstreamcli not installed: the metainfo is not validated (apt-get install appstream)"
fi
if command -v desktop-file-validate >/dev/null; then
  entry=packaging/linux/$APP_ID.desktop
  # SingleMainWindow came with version 1.5 of the entry format; desktop-file-utils before 0.27
  # (Debian 12 has 0.26) knows neither, so there it checks the entry without the two.
  dfu=$(dpkg-query -W -f='${Version}' desktop-file-utils 2>/dev/null || echo 0.27)
  if dpkg --compare-versions "$dfu" lt 0.27 2>/dev/null; then
    echo "desktop-file-validate $dfu predates SingleMainWindow: checking the entry without it"
    mkdir -p "$stage/entry-check"
    sed -e '/^SingleMainWindow=/d' -e 's/^Version=1\.5$/Version=1.0/' "$entry" >"$stage/entry-check/$APP_ID.desktop"
    entry=$stage/entry-check/$APP_ID.desktop
  fi
  desktop-file-validate "$entry"
fi

# The files a desktop install adds beside the build, laid out from the root (/usr/...).
share=$stage/share
install -Dm644 packaging/linux/$APP_ID.desktop "$share/applications/$APP_ID.desktop"
for size in 256 128 64 48; do
  install -Dm644 "$build/resources/UI/Icon/icon_$size.png" "$share/icons/hicolor/${size}x${size}/apps/$APP_ID.png"
done
install -Dm644 "$metainfo" "$share/metainfo/$APP_ID.metainfo.xml"
for shot in "$out"/screenshots/*.png; do install -Dm644 "$shot" "$share/$PACKAGE/screenshots/$(basename "$shot")"; done
sed -e "s|@MAINTAINER@|$MAINTAINER|g" packaging/linux/copyright >"$stage/copyright"
cat "$build/resources/Fonts/DejaVu-LICENSE.txt" >>"$stage/copyright"

# ---- the tarball ----------------------------------------------------------------------------
step "tarball"
tarname=$PACKAGE-$version
tardir=$stage/tar/$tarname
mkdir -p "$tardir"
cp -a "$build/." "$tardir/"
cp -a "$share" "$tardir/share"
cp "$stage/copyright" "$tardir/COPYRIGHT"
sed -e "s|@PROGRAM@|$program|g" packaging/linux/INSTALL.tarball >"$tardir/INSTALL"
tarball=$out/$tarname-$rid.tar.gz
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$stage/tar" -cf - "$tarname" | gzip -9n >"$tarball"
echo "tarball: $tarball"

if ! command -v dpkg-deb >/dev/null; then
  echo "dpkg-deb not found: no Debian package made (the build and the tarball are in $out/)"
  exit 0
fi

# ---- the Debian package ---------------------------------------------------------------------
step "Debian package"
root=$stage/deb
install -d "$root/usr/lib/$PACKAGE" "$root/usr/games" "$root/usr/share/doc/$PACKAGE" "$root/usr/share/man/man6" "$root/DEBIAN"
cp -a "$build/." "$root/usr/lib/$PACKAGE/"
cp -a "$share/." "$root/usr/share/"
# The menu runs the launcher by its full path: /usr/games is not on every PATH (root's, say).
sed -i "s|^Exec=$PACKAGE|Exec=/usr/games/$PACKAGE|" "$root/usr/share/applications/$APP_ID.desktop"
# Under the launcher's name, so the game's messages name the command the player typed.
printf '#!/bin/bash\nexec -a "$0" /usr/lib/%s/%s "$@"\n' "$PACKAGE" "$program" >"$root/usr/games/$PACKAGE"
cp "$stage/copyright" "$root/usr/share/doc/$PACKAGE/copyright"
printf '%s (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
  "$PACKAGE" "$version" "$version" "$MAINTAINER" "$release_rfc2822" | gzip -9n >"$root/usr/share/doc/$PACKAGE/changelog.gz"
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$release_date|g" packaging/linux/$PACKAGE.6 \
  | gzip -9n >"$root/usr/share/man/man6/$PACKAGE.6.gz"
install -Dm644 packaging/linux/$PACKAGE.lintian-overrides "$root/usr/share/lintian/overrides/$PACKAGE"

# Plain permissions: programs 755, everything else 644, whatever the checkout's umask was.
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/games/$PACKAGE" "$root/usr/lib/$PACKAGE/$program"
[ -e "$root/usr/lib/$PACKAGE/createdump" ] && chmod 755 "$root/usr/lib/$PACKAGE/createdump"
# Release builds carry no symbol tables the game needs; strip what the toolchain left.
if command -v strip >/dev/null; then
  find "$root/usr/lib/$PACKAGE" -type f -name '*.so*' -exec strip --strip-unneeded {} + 2>/dev/null || true
fi

if command -v dpkg >/dev/null && command -v apt-cache >/dev/null; then
  step "depends check"
  packaging/linux/check-depends.sh "$root/usr/lib/$PACKAGE" "$stage/loaded-libraries.txt" "$DEPENDS" "$RECOMMENDS" "$build"
fi

installed_size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<CONTROL
Package: $PACKAGE
Version: $version
Architecture: $arch
Maintainer: $MAINTAINER
Installed-Size: $installed_size
Depends: $DEPENDS
Recommends: $RECOMMENDS
Section: games
Priority: optional
Description: mahjong solitaire: clear the board pair by pair
 Lantern Pairs is a mahjong solitaire for the desktop. Pick one of 42
 layouts, a tile set and a background, then clear the board by removing
 pairs of matching free tiles: a tile is free when nothing lies on it and
 its left or right side is open.
 .
 Hints, shuffles, zoom, dimming of blocked tiles, a clock with best times
 per layout, and texts in English, Russian, Spanish, French and Italian.
CONTROL
(cd "$root" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

# Every file dated at the commit, as the changelog and the metainfo are.
find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
deb=$out/${PACKAGE}_${version}_$arch.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "package: $deb ($(du -h "$deb" | cut -f1))"

if command -v lintian >/dev/null; then
  step "lintian"
  # Overrides with reasons are shipped in the package (usr/share/lintian/overrides); errors fail the build.
  lintian --fail-on error --tag-display-limit 0 "$deb"
else
  echo "lintian not installed: the package is not linted (apt-get install lintian)"
fi
step "done"
