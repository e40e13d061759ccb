#!/usr/bin/env bash
# The game against its floor (bench/Floor, a bare raylib program drawing a frame the game saved), five rounds taken
# in turn, on the same window size under Xvfb, pinned to the timing cores; prints each round and the min/median/max of
# each figure for both and of their ratio (game / floor).
#
#   bench/floor.sh [frame|startup] [--rounds N] [--window WxH] [--frames N] [--level N] [--seed N] [--cores LIST] [--no-publish]
#
#   frame    (default) the game's --bench-frames N against the floor drawing the game's last busy frame N times:
#            median, p99 and first frame of each.
#   startup  time from start to the first frame on the screen: the published game (a returning player's data folder)
#            against the floor drawing the game's own first frame once; the floor drawing the busy frame once is shown
#            beside it.
#
# Both programs are published as the game is handed out (self-contained linux-x64, ReadyToRun) into out/floor/,
# unless --no-publish reuses what is there. Builds and the saved frames run on cores 0-10; timed runs on --cores.
set -euo pipefail

mode=frame
rounds=5 window=540x960 frames=600 level=12 seed=1 cores=11-14 publish=1
case "${1:-}" in frame|startup) mode=$1; shift ;; esac
while (($#)); do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --window) window=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --level) level=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --cores) cores=$2; shift 2 ;;
    --no-publish) publish=0; shift ;;
    -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "floor.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
[[ $window =~ ^[0-9]+x[0-9]+$ ]] || { echo "floor.sh: --window needs WxH, e.g. 540x960" >&2; exit 2; }

root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/out/floor
game=$out/game/CartonCafe
floor=$out/floor/CartonCafe.Floor
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if ((publish)); then
  for project in src/Game bench/Floor; do
    name=$([[ $project == src/Game ]] && echo game || echo floor)
    echo "publishing $project (self-contained linux-x64, ReadyToRun) ..." >&2
    taskset -c 0-10 dotnet publish "$root/$project" -c Release -r linux-x64 --self-contained \
      -p:PublishReadyToRun=true -o "$out/$name" >"$work/publish-$name.log" 2>&1 \
      || { cat "$work/publish-$name.log" >&2; exit 1; }
  done
fi
[[ -x $game && -x $floor ]] || { echo "floor.sh: $game or $floor is missing; run without --no-publish" >&2; exit 1; }

# A window of its own for every run, on a screen just its size.
timed() { taskset -c "$cores" xvfb-run -a -s "-screen 0 ${window}x24" "$@"; }

# Reads "median X ms, p99 Y ms" and "First frame on screen Z ms" off a run's output: prints "X Y Z".
figures() {
  local median p99 first
  median=$(sed -nE 's/.*median ([0-9.]+) ms, p99.*/\1/p' "$1" | head -1)
  p99=$(sed -nE 's/.*p99 ([0-9.]+) ms.*/\1/p' "$1" | head -1)
  first=$(sed -nE 's/.*First frame on screen ([0-9]+) ms.*/\1/p' "$1" | head -1)
  echo "${median:--} ${p99:--} ${first:--}"
}

# min / median / max of the numbers on standard input.
spread() {
  sort -g | awk '{ v[NR] = $1 } END {
    if (NR == 0) { print "-"; exit }
    m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "%.2f / %.2f / %.2f\n", v[1], m, v[NR] }'
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.3f\n", a / b; else print "-" }'; }

run_game_bench() {
  timed "$game" --data-dir "$(mktemp -d -p "$work")" --bench-frames "$frames" --level "$level" --seed "$seed" --window "$window" "$@" >"$work/out" 2>&1 \
    || { cat "$work/out" >&2; echo "floor.sh: the game's run failed" >&2; exit 1; }
}

declare -a G F
if [[ $mode == frame ]]; then
  echo "saving the game's last busy frame (level $level, seed $seed, $window) ..." >&2
  taskset -c 0-10 xvfb-run -a -s "-screen 0 ${window}x24" "$game" --data-dir "$(mktemp -d -p "$work")" --bench-frames "$frames" \
    --level "$level" --seed "$seed" --window "$window" --save-frame "$work/busy.frame" >"$work/save.log" 2>&1 \
    || { cat "$work/save.log" >&2; exit 1; }
  printf '%-6s %-28s %-28s %s\n' round "game median/p99/first" "floor median/p99/first" "ratio median/p99" 
  for ((r = 1; r <= rounds; r++)); do
    timed "$floor" "$work/busy.frame" --bench-frames "$frames" >"$work/out" 2>&1 || { cat "$work/out" >&2; exit 1; }
    F[r]=$(figures "$work/out")
    run_game_bench
    G[r]=$(figures "$work/out")
    read -r gm gp gf <<<"${G[r]}"; read -r fm fp ff <<<"${F[r]}"
    printf '%-6s %-28s %-28s %s / %s\n' "$r" "$gm / $gp / $gf" "$fm / $fp / $ff" "$(ratio "$gm" "$fm")" "$(ratio "$gp" "$fp")"
  done
  echo
  echo "min / median / max over $rounds rounds ($frames frames each, $window, cores $cores):"
  col() { local -n a=$1; for ((r = 1; r <= rounds; r++)); do read -r -a v <<<"${a[r]}"; echo "${v[$2]}"; done; }
  rat() { for ((r = 1; r <= rounds; r++)); do read -r -a g <<<"${G[r]}"; read -r -a f <<<"${F[r]}"; ratio "${g[$1]}" "${f[$1]}"; done; }
  printf '  %-22s %-26s %-26s %s\n' "" "game" "floor" "game / floor"
  printf '  %-22s %-26s %-26s %s\n' "median frame (ms)" "$(col G 0 | spread)" "$(col F 0 | spread)" "$(rat 0 | spread)"
  printf '  %-22s %-26s %-26s %s\n' "p99 frame (ms)" "$(col G 1 | spread)" "$(col F 1 | spread)" "$(rat 1 | spread)"
  printf '  %-22s %-26s %-26s %s\n' "first frame (ms)" "$(col G 2 | spread)" "$(col F 2 | spread)" "$(rat 2 | spread)"
else
  data=$(mktemp -d -p "$work")
  echo "saving the game's first frame and its last busy frame ($window) ..." >&2
  # The data folder is a returning player's: the first run makes the store, every timed run opens it.
  taskset -c 0-10 xvfb-run -a -s "-screen 0 ${window}x24" "$game" --data-dir "$data" --frames 1 --window "$window" \
    --save-frame "$work/first.frame" >"$work/save.log" 2>&1 || { cat "$work/save.log" >&2; exit 1; }
  taskset -c 0-10 xvfb-run -a -s "-screen 0 ${window}x24" "$game" --data-dir "$(mktemp -d -p "$work")" --bench-frames 60 \
    --level "$level" --seed "$seed" --window "$window" --save-frame "$work/busy.frame" >"$work/save.log" 2>&1 \
    || { cat "$work/save.log" >&2; exit 1; }
  declare -a B
  printf '%-6s %-14s %-20s %-20s %s\n' round "game (ms)" "floor, same frame" "floor, busy frame" "game / floor"
  for ((r = 1; r <= rounds; r++)); do
    timed "$floor" "$work/first.frame" --startup >"$work/out" 2>&1 || { cat "$work/out" >&2; exit 1; }
    read -r _ _ F[r] <<<"$(figures "$work/out")"
    timed "$game" --data-dir "$data" --frames 1 --window "$window" >"$work/out" 2>&1 || { cat "$work/out" >&2; exit 1; }
    read -r _ _ G[r] <<<"$(figures "$work/out")"
    timed "$floor" "$work/busy.frame" --startup >"$work/out" 2>&1 || { cat "$work/out" >&2; exit 1; }
    read -r _ _ B[r] <<<"$(figures "$work/out")"
    printf '%-6s %-14s %-20s %-20s %s\n' "$r" "${G[r]}" "${F[r]}" "${B[r]}" "$(ratio "${G[r]}" "${F[r]}")"
  done
  echo
  echo "min / median / max over $rounds rounds (start to first frame on the screen, $window, cores $cores):"
  each() { local -n a=$1; for ((r = 1; r <= rounds; r++)); do echo "${a[r]}"; done; }
  printf '  %-34s %s\n' "game (ms)" "$(each G | spread)"
  printf '  %-34s %s\n' "floor, the game's first frame (ms)" "$(each F | spread)"
  printf '  %-34s %s\n' "floor, the busy frame (ms)" "$(each B | spread)"
  printf '  %-34s %s\n' "game / floor (same frame)" "$(for ((r = 1; r <= rounds; r++)); do ratio "${G[r]}" "${F[r]}"; done | spread)"
fi
