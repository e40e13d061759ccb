#!/bin/sh
# Takes the pictures of the reward presentations in docs/ from the Rewards scene (run it from the repository's root).
set -e
shot() {
    CARTON_CAFE_REWARDS_OPEN=$1 xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --no-build --project src/Game -- \
        --scene Rewards --seed 3 --data-dir "$(mktemp -d)" --frames "$2" --screenshot "docs/$3.png"
}
dotnet build -c Release src/Game >/dev/null
shot coins 60 reward-coins
shot booster 60 reward-booster
for chest in bronze silver gold; do
    shot "$chest" 35 "chest-$chest-closed"
    shot "$chest" 82 "chest-$chest-opening"
    shot "$chest" 175 "chest-$chest-out"
done
