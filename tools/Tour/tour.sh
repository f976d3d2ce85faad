#!/usr/bin/env bash
# One scripted tour of every screen (start.script, then tour.script LOOPS times) in a 540 x 960 window, against
# loopback feed and leaderboard servers, under /usr/bin/time -v; prints the peak resident set in KiB.
# Usage (from the repository, with a display): bash tools/Tour/tour.sh GAME [FRAMES [LOOPS]]
#   GAME: the game's executable, or its .dll for the JIT build (run through dotnet).
#   FRAMES: frames to run (default 1100); LOOPS: copies of the tour (default: enough to fill FRAMES).
# With TOUR_RSS_LOG=FILE it also writes "seconds rss_kib" of the game every second to FILE.
# The feed server answers the news categories with the Latin, Japanese, Chinese, Korean, Arabic, Hindi and
# Thai fixtures in turn; the leaderboard server serves its sample table. Both listen on 127.0.0.1 only.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
game="$1"
frames="${2:-1100}"
per_tour="$(awk '/^wait/{s+=$2} /^click/{s+=2} /^key|^type/{s+=1} END{print s}' "$here/tour.script")"
loops="${3:-$(( (frames + per_tour - 1) / per_tour ))}"
feedserver="$repo/tools/FeedServer/bin/Release/net10.0/FeedServer.dll"
[ -f "$feedserver" ] || dotnet build -c Release "$repo/tools/FeedServer" -v q -nologo >/dev/null
work="$(mktemp -d)"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

dotnet "$feedserver" latin,japanese,chinese,korean,arabic,hindi,thai > "$work/feed.url" 2>/dev/null & pids+=($!)
dotnet "$feedserver" leaderboard > "$work/board.url" 2>/dev/null & pids+=($!)
for _ in $(seq 200); do [ -s "$work/feed.url" ] && [ -s "$work/board.url" ] && break; sleep 0.05; done

{ cat "$here/start.script"; for _ in $(seq "$loops"); do cat "$here/tour.script"; done; } > "$work/tour.script"
mkdir -p "$work/data" "$work/config"
run=("$game")
[[ "$game" == *.dll ]] && run=(dotnet "$game")
env XDG_CONFIG_HOME="$work/config" ZENQUA_NEWSFEEDBASE="$(head -n1 "$work/feed.url")" \
    ZENQUA_SCORELINK="$(head -n1 "$work/board.url")/s/Zenqua.dat" \
    /usr/bin/time -v -o "$work/time" "${run[@]}" --window 540x960 --data-dir "$work/data" --frames "$frames" \
    --script "$work/tour.script" > "$work/out" 2>&1 &
timer=$!
if [ -n "${TOUR_RSS_LOG:-}" ]; then
  : > "$TOUR_RSS_LOG"
  start=$SECONDS
  while kill -0 "$timer" 2>/dev/null; do
    pid="$(pgrep -P "$timer" | head -n1 || true)"
    [ -n "$pid" ] && awk -v t=$((SECONDS - start)) '/^VmRSS/{print t, $2}' "/proc/$pid/status" >> "$TOUR_RSS_LOG" 2>/dev/null || true
    sleep 1
  done
fi
status=0
wait "$timer" || status=$?
if [ "$status" -ne 0 ]; then cat "$work/out" >&2; exit "$status"; fi
awk -F': ' '/Maximum resident set size/{print $2}' "$work/time"
