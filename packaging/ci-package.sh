#!/usr/bin/env bash
# The package as a player gets it: builds the .deb with packaging/build.sh, installs it with
# dpkg -i, starts the game from its menu entry's Exec line under Xvfb (the window test
# InstalledGameTests: first scene drawn, one pair played, quit from the keys), then removes it
# with dpkg -r and checks that nothing of it is left under /usr.
#   packaging/ci-package.sh [VERSION]
# Runs as root on Debian (as CI does); elsewhere it says why it skips and exits 0.
set -euo pipefail
cd "$(dirname "$0")/.."

. packaging/common.sh
version=${1:-0.0.0}

if [ "$(id -u)" != 0 ] || ! command -v dpkg >/dev/null || ! command -v apt-get >/dev/null; then
  echo "package step skipped: it installs the .deb system-wide, so it needs root on a Debian system (dpkg, apt-get)"
  exit 0
fi
if dpkg-query -W -f='${Status}' "$PACKAGE" 2>/dev/null | grep -q 'installed'; then
  echo "package step skipped: $PACKAGE is already installed here, and this step would remove it" >&2
  exit 0
fi

started=$SECONDS
need=()
for pair in "dpkg-deb:dpkg" "file:file" "appstreamcli:appstream" "lintian:lintian" "desktop-file-validate:desktop-file-utils"; do
  command -v "${pair%%:*}" >/dev/null || need+=("${pair##*:}")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -q >/dev/null
  apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null
fi

packaging/build.sh "$version"
built=$SECONDS
deb=$(ls out/${PACKAGE}_"$version"_*.deb)

installed=0
remove() {
  if [ "$installed" = 1 ]; then
    installed=0
    dpkg -r "$PACKAGE" >/dev/null
  fi
}
trap remove EXIT

echo "== dpkg -i $deb"
installed=1
if ! dpkg -i "$deb"; then
  # dpkg does not fetch depends; apt brings what is missing and finishes the install.
  apt-get install -f -y -q >/dev/null
fi
dpkg-query -W -f='${Status}\n' "$PACKAGE" | grep -qx 'install ok installed' || { echo "the package did not install" >&2; exit 1; }
files=$(dpkg -L "$PACKAGE")

echo "== the installed game, from its menu entry"
entry=/usr/share/applications/$APP_ID.desktop
result=$(mktemp)
LANTERNPAIRS_INSTALLED_ENTRY=$entry dotnet test tests/LanternPairs.WindowTests --filter "FullyQualifiedName~InstalledGameTests" 2>&1 | tee "$result"
status=${PIPESTATUS[0]}
# A skipped run would prove nothing: the test must have run.
if [ "$status" != 0 ] || ! grep -Eq 'Skipped: +0,' "$result"; then
  rm -f "$result"
  echo "the installed game did not pass its test" >&2
  exit 1
fi
rm -f "$result"

echo "== dpkg -r $PACKAGE"
remove
left=$(while read -r f; do [ -f "$f" ] || [ -L "$f" ] && echo "$f"; done <<<"$files"; true)
left+=$(find /usr \( -name "*$PACKAGE*" -o -name "$APP_ID*" \) -print 2>/dev/null)
if [ -n "$left" ]; then
  echo "left under /usr after dpkg -r:" >&2
  echo "$left" >&2
  exit 1
fi
echo "package step: built in $((built - started)) s, installed, played and removed in $((SECONDS - built)) s; nothing left under /usr"
