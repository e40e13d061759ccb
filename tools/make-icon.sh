#!/bin/bash
# Paints the game's icon again into packaging/carton-cafe.png, the file the published build and its desktop entry
# carry (the window paints its own small sizes at start). Run it from the repository's root after changing the
# icon's drawing; a test fails while the file and the drawing disagree.
set -eu
dotnet run --project src/Game -- --save-icon packaging/carton-cafe.png
