#!/bin/sh
# Takes the pictures of the daily login reward and the lucky spin in docs/, each on a fresh data folder.
# Run under a virtual screen: xvfb-run -a -s "-screen 0 540x960x24" tools/daily-spin-shots.sh
set -e
cd "$(dirname "$0")/.."
dotnet build -c Release src/Game >/dev/null
shot() { out=$1; shift; dotnet run -c Release --no-build --project src/Game -- --seed 1 --data-dir "$(mktemp -d)" "$@" --screenshot "$out"; }
shot docs/daily-day1.png --scene DailyReward --frames 170
CARTON_CAFE_DAILY_DAY=5 CARTON_CAFE_DAILY_CLAIM=1 shot docs/daily-day5-chest.png --scene DailyReward --frames 155
shot docs/spin-turning.png --scene Spin --frames 230
CARTON_CAFE_SPIN_STOP=2 shot docs/spin-result.png --scene Spin --frames 380
