#!/usr/bin/env bash
# Start-up like for like: the game's first visible frame and its peak memory at that moment against the empty
# MonoGame window's, timed from outside by a watcher (a program that starts a command, waits for its window to be
# mapped, samples three rows of it every millisecond until they show a picture, and prints
# "map_ms drawn_ms vmhwm_kib vmrss_kib"), neither side writing a screenshot. Each round takes, in turn and each
# with fresh data and config folders: the game's first start (the edition list) and the empty window; a later
# start (a record saved, the main menu) and the empty window; the same two with a fresh Mesa shader cache each;
# and the peak memory of the 1,100-frame tour against the empty window run as long without its screenshot.
# Prints every round's figures and ratios, then the medians of the per-round ratios.
# Usage (from the repository, with a display): bash tools/Startup/measure.sh WATCH GAME [ROUNDS]
#   WATCH: the watcher's executable; GAME: the game's executable (the native publish) or its .dll (JIT).
#   EMPTY_WINDOW: the empty window's project folder (default ../shared/baseline/empty-window beside the repository,
#   or two levels up from a worktree), built here.
#   NO_TOUR=1 leaves the tour out.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
watch="$1"
game="$2"
rounds="${3:-9}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
empty_source="${EMPTY_WINDOW:-$repo/../shared/baseline/empty-window}"
[ -d "$empty_source" ] || empty_source="$repo/../../shared/baseline/empty-window"
cp -r "$empty_source" "$out/empty" && chmod -R u+w "$out/empty"
dotnet build -c Release "$out/empty" -o "$out/empty/bin" -v q -nologo >/dev/null
run=("$game")
[[ "$game" == *.dll ]] && run=(dotnet "$game")
empty=(dotnet "$out/empty/bin/EmptyWindow.dll" - 100000)
mkdir -p "$out/cache-game" "$out/cache-empty"

# One run: "drawn_ms vmhwm_kib" of the command under a shader cache ($1), with fresh data and config folders.
game_run() { # CACHE START(first|later)
  local d; d="$(mktemp -d -p "$out")"; mkdir -p "$d/data" "$d/config"
  if [ "$2" = later ]; then
    env XDG_CONFIG_HOME="$d/config" MESA_SHADER_CACHE_DIR="$out/cache-game" "${run[@]}" --window 540x960 \
      --data-dir "$d/data" --script "$repo/tools/Tour/start.script" >/dev/null 2>&1
  fi
  "$watch" 3 - -- env XDG_CONFIG_HOME="$d/config" MESA_SHADER_CACHE_DIR="$1" "${run[@]}" --window 540x960 \
    --data-dir "$d/data" 2>/dev/null | awk '{print $2, $3}'
  rm -rf "$d"
}
empty_run() { # CACHE
  "$watch" 1 - -- env MESA_SHADER_CACHE_DIR="$1" "${empty[@]}" 2>/dev/null | awk '{print $2, $3}'
}
fresh() { mktemp -d -p "$out"; }

# Warm both programs' own shader caches first.
game_run "$out/cache-game" first >/dev/null; game_run "$out/cache-game" later >/dev/null; empty_run "$out/cache-empty" >/dev/null

printf 'round case game_ms empty_ms time_ratio game_kib empty_kib peak_ratio\n'
for i in $(seq "$rounds"); do
  for case in first later cold; do
    if [ "$case" = cold ]; then g="$(game_run "$(fresh)" later)"; e="$(empty_run "$(fresh)")"
    else g="$(game_run "$out/cache-game" "$case")"; e="$(empty_run "$out/cache-empty")"; fi
    set -- $g $e
    printf '%s %s %s %s %.3f %s %s %.3f\n' "$i" "$case" "$1" "$3" "$(echo "$1 / $3" | bc -l)" "$2" "$4" "$(echo "$2 / $4" | bc -l)" | tee -a "$out/rounds"
  done
  if [ -z "${NO_TOUR:-}" ]; then
    t="$(bash "$repo/tools/Tour/tour.sh" "$game" 1100)"
    /usr/bin/time -v -o "$out/time" dotnet "$out/empty/bin/EmptyWindow.dll" - 1100 >/dev/null 2>&1
    e="$(awk -F': ' '/Maximum resident/{print $2}' "$out/time")"
    printf '%s tour - - - %s %s %.3f\n' "$i" "$t" "$e" "$(echo "$t / $e" | bc -l)" | tee -a "$out/rounds"
  fi
done
median() { sort -n | awk '{a[NR]=$1} END{m=(NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2; printf "%.3f", m}'; }
printf 'medians: case game_ms empty_ms time_ratio game_mib empty_mib peak_ratio\n'
for case in first later cold tour; do
  grep -q " $case " "$out/rounds" || continue
  col() { awk -v c="$case" -v k="$1" '$2==c{print $k}' "$out/rounds" | median; }
  printf '%s %s %s %s %.1f %.1f %s\n' "$case" "$(col 3)" "$(col 4)" "$(col 5)" "$(echo "$(col 6) / 1024" | bc -l)" "$(echo "$(col 7) / 1024" | bc -l)" "$(col 8)"
done
