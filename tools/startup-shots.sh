#!/bin/bash
# Retakes the start-up's and the lives' pictures in docs/: the loader, the doors half shut, the level's top bar counting
# down to the refill, and the out-of-lives dialog in the lobby. Needs xvfb-run, sqlite3, xdotool and ImageMagick; run it from the
# repository's root (the loader's picture is taken by time, with xdotool and import):
#   xvfb-run -a -s "-screen 0 540x960x24" tools/startup-shots.sh
set -eu
dotnet build src/Game -c Release -v quiet >/dev/null
game() { dotnet src/Game/bin/Release/net10.0/CartonCafe.dll "$@" --data-dir "$data" >/dev/null; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# The loader at its longest (the first scene held as on a slow device), a second and a half after the window opens.
CARTON_CAFE_DEMO_OPEN=slow-load dotnet src/Game/bin/Release/net10.0/CartonCafe.dll --frames 100000 --data-dir "$data" >/dev/null 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null; rm -rf "$data"' EXIT
xdotool search --sync --onlyvisible --name "^Carton Cafe$" >/dev/null
sleep 1.5
import -window root docs/startup-loader.png
kill $pid; wait $pid 2>/dev/null || true
trap 'rm -rf "$data"' EXIT

# Two hearts spent four minutes ago, and some coins; the later launches open the lobby.
wait=$(date +%Y-%m-%dT%H:%M:%S%:z -d '-4 minutes')
sqlite3 "$data/prefs.db" "insert or replace into prefs values ('Heart_Count_Key', 0, 3), ('Login_Time_Key', 2, '\"$wait\"'), ('Gold_Key', 0, 1240);"
game --level 7 --seed 1 --frames 240 --screenshot docs/heart-panel-countdown.png
CARTON_CAFE_DEMO_OPEN=doors game --frames 200 --screenshot docs/doors-half-shut.png
CARTON_CAFE_DEMO_OPEN=refill game --frames 200 --screenshot docs/refill-dialog.png
echo "saved docs/startup-loader.png, docs/doors-half-shut.png, docs/heart-panel-countdown.png and docs/refill-dialog.png"
