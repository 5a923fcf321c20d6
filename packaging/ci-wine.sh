#!/usr/bin/env bash
# The Windows build played under Wine on Xvfb, as CI's package step runs it after
# packaging/publish-other-systems.sh: the window test WindowsBuildTests starts
# out/publish/win-x64/LanternPairs.exe with wine64, waits for the main menu, plays a pair through
# the automation snapshot, quits with Escape and wants exit code 0.
#   packaging/ci-wine.sh
# Installs Debian's wine and wine64 when they are missing (as root); where it cannot, it says why
# and exits 0. The Wine prefix is made in the temporary folder and removed afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
. packaging/common.sh

program=$(dotnet msbuild "$PROJECT" -nologo -getProperty:AssemblyName)
exe=$PWD/out/publish/win-x64/$program.exe
[ -e "$exe" ] || { echo "ci-wine: $exe is missing; packaging/publish-other-systems.sh makes it" >&2; exit 1; }
started=$SECONDS

# Debian puts wine64 beside its libraries, not on the PATH.
find_wine() { command -v wine64 || { [ -x /usr/lib/wine/wine64 ] && echo /usr/lib/wine/wine64; } || true; }
wine=$(find_wine)
if [ -z "$wine" ]; then
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null; then
    echo "Windows build under Wine skipped: Wine is not installed, and installing it needs root on a Debian system (apt-get install wine wine64)"
    exit 0
  fi
  echo "installing: wine wine64"
  export DEBIAN_FRONTEND=noninteractive
  if ! apt-get install -y -q wine wine64 >/dev/null 2>&1; then
    apt-get update -q >/dev/null || true
    if ! apt-get install -y -q wine wine64 >/dev/null; then
      echo "Windows build under Wine skipped: apt-get could not install wine and wine64"
      exit 0
    fi
  fi
  wine=$(find_wine)
  [ -n "$wine" ] || { echo "Windows build under Wine skipped: wine64 installed but not found" ; exit 0; }
fi
installed=$SECONDS
echo "wine: $wine ($("$wine" --version 2>/dev/null || echo 'version unknown'))"

prefix=$(mktemp -d "${TMPDIR:-/tmp}/lp-wineprefix.XXXXXX")
export WINEPREFIX=$prefix/prefix WINEDEBUG=-all
cleanup() {
  wineserver=$(dirname "$wine")/wineserver
  [ -x "$wineserver" ] || wineserver=$(command -v wineserver || true)
  [ -n "$wineserver" ] && "$wineserver" -k 2>/dev/null || true
  rm -rf "$prefix"
}
trap cleanup EXIT
# The prefix is made before the game starts, so the test's waits measure the game and not Wine;
# without asking to install Wine's own .NET and browser (the build brings its runtime; the game
# itself needs mscoree, through which Wine loads .NET assemblies).
env -u DISPLAY WINEDLLOVERRIDES="mscoree,mshtml=" "$wine" wineboot -i >/dev/null 2>&1 || true
# A crash ends the process with a backtrace instead of waiting on winedbg's dialog.
"$wine" reg add 'HKCU\Software\Wine\WineDbg' /v ShowCrashDialog /t REG_DWORD /d 0 /f >/dev/null 2>&1 || true
booted=$SECONDS

result=$(mktemp)
LANTERNPAIRS_WINDOWS_BUILD=$exe LANTERNPAIRS_WINE=$wine \
  dotnet test tests/LanternPairs.WindowTests --filter "FullyQualifiedName~WindowsBuildTests" --logger "console;verbosity=detailed" 2>&1 | tee "$result"
status=${PIPESTATUS[0]}
# A skipped run would prove nothing: the test must have run and passed (the game's log is above).
if [ "$status" != 0 ] || ! grep -Eq '^ +Passed LanternPairs\.WindowTests\.WindowsBuildTests\.The_Windows_build_under_Wine' "$result"; then
  rm -f "$result"
  echo "the Windows build did not pass its run under Wine" >&2
  exit 1
fi
rm -f "$result"
echo "Windows build under Wine: installed in $((installed - started)) s, prefix made in $((booted - installed)) s, played in $((SECONDS - booted)) s"
