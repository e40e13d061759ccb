#!/bin/sh
# Takes the shop's pictures in docs/ from the Shop scene: the top of the list, the bundles, the coin packs, the free
# coins, and the remove-ads and starter-pack dialogs (run it from the repository's root).
set -e
shot() {
    CARTON_CAFE_SHOP_OPEN=$1 xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --no-build --project src/Game -- \
        --scene Shop --seed 3 --data-dir "$(mktemp -d)" --frames 200 --screenshot "docs/$2.png"
}
dotnet build -c Release src/Game >/dev/null
shot top shop-top
shot bundles shop-bundles
shot coins shop-coins
shot free shop-free-coins
shot noads shop-no-ads
shot starter shop-starter-pack
