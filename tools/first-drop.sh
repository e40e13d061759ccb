#!/bin/bash
# Retakes docs/first-drop.png: level 1 with seed 1 in the real window, two pieces dragged onto the board with the
# mouse. Needs xvfb-run, xdotool and ImageMagick's import; run it from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" tools/first-drop.sh
set -eu
data=$(mktemp -d)
dotnet build src/Game -c Release -v quiet >/dev/null
dotnet src/Game/bin/Release/net10.0/CartonCafe.dll --level 1 --seed 1 --data-dir "$data" >/dev/null 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null; rm -rf "$data"' EXIT
wid=""
for _ in $(seq 1 50); do wid=$(xdotool search --name "Carton Cafe" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
[ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
sleep 3 # the level's opening

# Presses at (x0, y0), moves to (x1, y1) in small steps, lets go.
drag() {
  xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.25
  for k in 1 2 3 4 5 6 7 8; do
    xdotool mousemove --window "$wid" $(($1 + ($3 - $1) * k / 8)) $(($2 + ($4 - $2) * k / 8)); sleep 0.04
  done
  sleep 0.4; xdotool mouseup 1
}

drag 73 780 212 445    # the left piece of the offer row onto the second column
sleep 2.5
drag 270 780 328 445   # the middle one beside it
sleep 3.5
import -window root docs/first-drop.png
echo "saved docs/first-drop.png"
