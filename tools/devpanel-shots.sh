#!/usr/bin/env bash
# The rating prompt, the developer password prompt, the developer panel and its ad test screen, as in docs/. Needs
# xvfb-run and sqlite3; run it from the repository's root:
#   xvfb-run -a -s "-screen 0 540x960x24" tools/devpanel-shots.sh
set -eu
dotnet build -c Release src/Game >/dev/null
game() { dotnet src/Game/bin/Release/net10.0/CartonCafe.dll --window 540x960 "$@"; }

CARTON_CAFE_RATEME_STARS=4 game --scene RateMe --data-dir "$(mktemp -d)" --frames 90 --screenshot docs/rate-me.png
game --scene DevPanel --data-dir "$(mktemp -d)" --frames 400 --screenshot docs/developer-password.png
# A device where the password was accepted once: the panel opens directly.
data=$(mktemp -d)
game --data-dir "$data" --headless --frames 2 >/dev/null
sqlite3 "$data/prefs.db" "insert or replace into prefs values ('Unlock_Cheat', 0, 1);"
game --scene DevPanel --data-dir "$data" --frames 400 --screenshot docs/developer-panel.png
CARTON_CAFE_DEVPANEL_OPEN=ads game --scene DevPanel --data-dir "$data" --frames 460 --screenshot docs/developer-ad-test.png
