# Shared by the scripts that play the game with the mouse in a real window (sourced, not run): starts a Release
# build of the game with the arguments given on a fresh data folder, waits for its window, and offers drag.
# Needs xvfb-run (or a display), xdotool and ImageMagick's import.

# Starts the game with "$@" and sets wid to its window; the game and its data folder go when the script ends.
start_game() {
  data=$(mktemp -d)
  dotnet build src/Game -c Release -v quiet >/dev/null
  # Opened once before, so the level plays its opening rather than the first launch's tutorial (the HUD out of view).
  dotnet src/Game/bin/Release/net10.0/CartonCafe.dll --headless --frames 2 --data-dir "$data" >/dev/null 2>&1
  dotnet src/Game/bin/Release/net10.0/CartonCafe.dll "$@" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  trap 'kill $pid 2>/dev/null; rm -rf "$data"' EXIT
  wid=""
  for _ in $(seq 1 50); do wid=$(xdotool search --name "Carton Cafe" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.2; done
  [ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
  sleep 6.5 # the start-up (loader and doors), then the level's opening: the objectives presented, the HUD sliding in
}

# Presses at (x0, y0), moves to (x1, y1) in small steps, lets go.
drag() {
  xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.25
  for k in 1 2 3 4 5 6 7 8; do
    xdotool mousemove --window "$wid" $(($1 + ($3 - $1) * k / 8)) $(($2 + ($4 - $2) * k / 8)); sleep 0.04
  done
  sleep 0.4; xdotool mouseup 1
}
