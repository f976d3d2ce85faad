#!/usr/bin/env bash
# Peak memory of the tour against the empty MonoGame window run as long without its screenshot (a screenshot is
# no part of the game's tour, and the window's own costs it some 14 MiB), for the native publish and the JIT
# Release build, RUNS rounds taken in turn; prints every run and the medians in MiB.
# Usage (from the repository, with a display): bash tools/Tour/measure.sh [RUNS [FRAMES]]
# The empty window is ../shared/baseline/empty-window beside the repository, or the folder in EMPTY_WINDOW
# (copied and built in Release).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
runs="${1:-5}"
frames="${2:-1100}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
empty_source="${EMPTY_WINDOW:-$repo/../shared/baseline/empty-window}"
cp -r "$empty_source" "$out/empty" && chmod -R u+w "$out/empty"
dotnet build -c Release "$out/empty" -o "$out/empty/bin" -v q -nologo >/dev/null
dotnet build -c Release "$repo/src/Zenqua.Desktop" -v q -nologo >/dev/null
dotnet build -c Release "$repo/tools/FeedServer" -v q -nologo >/dev/null
dotnet publish "$repo/src/Zenqua.Desktop" -c Release -r linux-x64 -o "$out/native" -v q -nologo >/dev/null
jit="$repo/src/Zenqua.Desktop/bin/Release/net10.0/Zenqua.Desktop.dll"
empty_peak() { /usr/bin/time -v -o "$out/time" dotnet "$out/empty/bin/EmptyWindow.dll" - "$frames" >/dev/null 2>&1; awk -F': ' '/Maximum resident/{print $2}' "$out/time"; }
median() { sort -n | awk '{a[NR]=$1} END{m=(NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2; printf "%.1f", m/1024}'; }
printf 'run empty native jit (KiB)\n'
for i in $(seq "$runs"); do
  e="$(empty_peak)"; n="$(bash "$here/tour.sh" "$out/native/zenqua" "$frames")"; j="$(bash "$here/tour.sh" "$jit" "$frames")"
  printf '%s %s %s %s\n' "$i" "$e" "$n" "$j" | tee -a "$out/runs"
done
e="$(awk '{print $2}' "$out/runs" | median)"; n="$(awk '{print $3}' "$out/runs" | median)"; j="$(awk '{print $4}' "$out/runs" | median)"
printf 'medians: empty window %s MiB, native %s MiB (%.2fx), JIT %s MiB (%.2fx)\n' "$e" "$n" "$(echo "$n / $e" | bc -l)" "$j" "$(echo "$j / $e" | bc -l)"
