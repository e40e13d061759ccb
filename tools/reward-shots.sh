#!/bin/sh
# Takes the pictures of the reward presentations in docs/ from the Rewards scene (run it from the repository's root).
set -e
shot() {
    CARTON_CAFE_REWARDS_OPEN=$1 xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --no-build --project src/Game -- \
        --scene Rewards --seed 3 --data-dir "$(mktemp -d)" --frames "$2" --screenshot "docs/$3.png"
}
dotnet build -c Release src/Game >/dev/null
# Frames count from the start: the start-up hands over to the scene behind its doors, and a presentation starts
# once they are open, at about frame 95.
shot coins 155 reward-coins
shot booster 155 reward-booster
for chest in bronze silver gold; do
    shot "$chest" 130 "chest-$chest-closed"
    shot "$chest" 177 "chest-$chest-opening"
    shot "$chest" 270 "chest-$chest-out"
done
