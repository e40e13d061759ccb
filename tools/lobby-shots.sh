#!/bin/bash
# Retakes the lobby's pictures in docs/: the lobby at levels 1, 9 and 20 in the portrait window, level 20 in a wide
# window, the lucky spin's dialog of level 9's first visit and the shop page. Needs xvfb-run and sqlite3; run it from
# the repository's root:
#   xvfb-run -a -s "-screen 0 1400x1100x24" tools/lobby-shots.sh
set -eu
dotnet build src/Game -c Release -v quiet >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
game() { dotnet src/Game/bin/Release/net10.0/CartonCafe.dll --data-dir "$data" "$@" >/dev/null; }
# A profile at level L with some coins, past its first launch; the entry pop-ups of that level already seen unless asked.
profile() {
  rm -rf "$data"/*
  game --level "$1" --frames 3
  sqlite3 "$data/prefs.db" "insert or replace into prefs values ('Gold_Key', 0, $2), ('Show_Starter_Pack_Level', 0, $1);"
  if [ "${3:-}" != fresh ]; then
    sqlite3 "$data/prefs.db" "insert or replace into prefs values ('Intro_Lucky_Spin', 0, 1), ('Has_Shown_Daily_Login', 0, 1), ('Has_Shown_No_Ad', 0, 1), ('Intro_Mission', 0, 1);"
  fi
}
profile 1 0
game --frames 200 --screenshot docs/lobby-level-1.png
profile 9 1240
game --frames 200 --screenshot docs/lobby-level-9.png
profile 9 1240 fresh
game --frames 200 --screenshot docs/lobby-spin-soon.png
profile 20 5385
game --frames 200 --screenshot docs/lobby-level-20.png
game --frames 200 --window 1280x720 --screenshot docs/lobby-wide.png
CARTON_CAFE_DEMO_OPEN=shop game --frames 200 --screenshot docs/lobby-shop.png
echo "saved docs/lobby-level-1.png, lobby-level-9.png, lobby-spin-soon.png, lobby-level-20.png, lobby-wide.png and lobby-shop.png"
