#!/usr/bin/env bash
# Frame times of every screen that talks to a server, against the fault server in each of its modes.
# Usage (from the repository, with a display or under xvfb-run): bash tools/FeedServer/fault-perf.sh [FRAMES [SCREEN...]]
# (screens: news leaderboard stats write; default all).
# Builds the game and the server in Release, then for each screen and mode starts the server on 127.0.0.1, runs
# the game on that screen with --perf for FRAMES frames (default 720) in a 540 x 960 window, with a data and a
# config folder of its own, and prints one line per run: screen, mode and the game's perf line.
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-720}"
shift || true
screens=("$@")
[ ${#screens[@]} -gt 0 ] || screens=(news leaderboard stats write)
dotnet build -c Release src/Zenqua.Desktop -v q -nologo >/dev/null
dotnet build -c Release tools/FeedServer -v q -nologo >/dev/null
game=src/Zenqua.Desktop/bin/Release/net10.0/Zenqua.Desktop.dll
feedserver=tools/FeedServer/bin/Release/net10.0/FeedServer.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The statistics report goes out after a save that changed something: from the community screen back to the main
# menu, the options, sound off and close; the main menu is then measured while the report is under way. The share
# button publishes the typed message; the write screen is measured while the uploads are under way.
printf 'wait 30\nkey escape\nwait 30\nclick 210 1390\nwait 40\nclick 870 1390\nwait 10\nclick 540 1060\n' > "$work/stats.script"
printf 'wait 30\ntype meet me at noon\nwait 10\nclick 640 1830\n' > "$work/write.script"

run() { # screen payload mode
  local screen="$1" payload="$2" mode="$3" url server_pid
  "$feedserver" "$payload" --fault "$mode" > "$work/url" 2>/dev/null &
  server_pid=$!
  for _ in $(seq 100); do [ -s "$work/url" ] && break; sleep 0.05; done
  url="$(head -n1 "$work/url")"
  rm -rf "$work/data" "$work/config"; mkdir -p "$work/data" "$work/config"
  local -a env=(XDG_CONFIG_HOME="$work/config" ZENQUA_NEWSFEEDBASE="") args=(--window 540x960 --data-dir "$work/data" --frames "$frames" --perf)
  case "$screen" in
    news) env+=(ZENQUA_NEWSFEEDBASE="$url"); args+=(--play news world) ;;
    leaderboard) env+=(ZENQUA_SCORELINK="$url/s/Zenqua.dat"); args+=(--play leaderboard) ;;
    stats) env+=(ZENQUA_USERSTATSLINK="$url/index.html?x-stats="); args+=(--play community --script "$work/stats.script") ;;
    write) env+=(ZENQUA_S3BUCKET=messages ZENQUA_S3SERVICEURL="$url" ZENQUA_S3ACCESSKEY=AKIDFAULTFAULTFAULT0 ZENQUA_S3SECRETKEY=fault-run-secret-0000000000000000000000
                 ZENQUA_MESSAGEHOST="https://messages.example.org/m/"); args+=(--play write --script "$work/write.script") ;;
  esac
  local line
  line="$(env "${env[@]}" dotnet "$game" "${args[@]}" 2>&1 | grep '^perf:' || echo 'perf: no report')"
  kill "$server_pid" 2>/dev/null || true
  wait "$server_pid" 2>/dev/null || true
  printf '%-12s %-8s %s\n' "$screen" "$mode" "$line"
}

declare -A payload=([news]=latin [leaderboard]=leaderboard [stats]=ok [write]=put)
for screen in "${screens[@]}"; do
  for mode in none refuse stall reset 5xx trickle; do run "$screen" "${payload[$screen]}" "$mode"; done
done
