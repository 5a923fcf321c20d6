#!/usr/bin/env bash
# Takes the store pictures from the built game:
#   packaging/linux/screenshots.sh GAME OUT_DIR [LIBRARIES_FILE]
# starts GAME (the built executable) on its own Xvfb screen once for each screen shown in the
# metainfo, waits until the automation snapshot has stopped changing (the entrance animations
# are over), and saves the window as OUT_DIR/<name>.png. With LIBRARIES_FILE, the shared
# libraries the game has loaded while it plays a board are written there, one path a line, for
# the package's depends check.
# Needs Xvfb, xdotool, xwd and ImageMagick's convert.
set -euo pipefail

game=$(readlink -f "$1")
out=$2
libraries=${3:-}
width=1280 height=720

for tool in Xvfb xdotool xwd convert; do
  command -v "$tool" >/dev/null || { echo "screenshots: '$tool' is missing (apt-get install xvfb xdotool x11-apps imagemagick)" >&2; exit 1; }
done
mkdir -p "$out"

work=$(mktemp -d)
xvfb_pid= game_pid=
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# Xvfb picks a free display itself and writes its number to the descriptor.
Xvfb -displayfd 3 -screen 0 "$((width + 64))x$((height + 64))x24" -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "screenshots: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$work/display")"

# shot NAME SCENE: the window of the game opened on SCENE, once it has come to rest.
shot() {
  local name=$1 scene=$2 home="$work/home-$1"
  mkdir -p "$home"
  # Silent: OpenAL gets no driver, so a build on a desk plays no music.
  LANTERNPAIRS_HOME="$home" LANTERNPAIRS_AUTOMATION="$home/automation.json" ALSOFT_DRIVERS=none \
    LANTERNPAIRS_URL_LOG="$home/urls.txt" \
    "$game" --size "${width}x${height}" --scene "$scene" >"$home/output.txt" 2>&1 &
  game_pid=$!

  local snap="$home/automation.json" last= same=0 started=$SECONDS
  while :; do
    kill -0 "$game_pid" 2>/dev/null || { echo "screenshots: the game ended on $scene:" >&2; cat "$home/output.txt" >&2; exit 1; }
    (( SECONDS - started < 60 )) || { echo "screenshots: $scene did not come to rest in 60 s" >&2; exit 1; }
    sleep 0.25
    grep -q "\"scene\":\"$scene\"" "$snap" 2>/dev/null || continue
    # The snapshot is written only when something moved; the frame counter and the clock aside,
    # two seconds without a new one means the entrance is over.
    local now
    now=$(sed -e 's/"frame":[0-9]*//' -e 's/"timer":"[^"]*"//' "$snap" | md5sum)
    if [ "$now" = "$last" ]; then same=$((same + 1)); else same=0; last=$now; fi
    (( same >= 8 )) && break
  done

  local window
  window=$(xdotool search --name '^Lantern Pairs$' | head -n1)
  xwd -silent -id "$window" | convert xwd:- -strip "$out/$name.png"
  if [ -n "$libraries" ] && [ "$scene" = GameScene ]; then
    grep -o '/[^ ]*\.so[^ ]*$' "/proc/$game_pid/maps" | sort -u >"$libraries"
  fi
  kill "$game_pid"
  wait "$game_pid" 2>/dev/null || true
  game_pid=
  echo "screenshot: $out/$name.png"
}

shot main-menu MainScene
shot layouts ShapesScene
shot board GameScene
