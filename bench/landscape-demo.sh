#!/bin/sh
# 30 s of the self-playing demo in a landscape 1920x1080 window (A) against the same demo in a
# portrait 1080x1920 one (B), run in turn by farm-bench, which prints each one's CPU seconds and
# the ratio A/B pair by pair; quote the medians. The landscape canvas is wider, so this is where a
# cost that grows with the drawn width would show. Needs an X display at least 1920 tall (under
# Xvfb: -screen 0 3840x2160x24, or the portrait window is shrunk to fit the screen).
# Usage: DISPLAY=:N bench/landscape-demo.sh [runs]
set -eu
runs=${1:-4}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Tessera.Desktop" >/dev/null
game="$root/src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
demo() { echo "$game --demo --seed 1 --frames 1800 --data-dir $data/$1 --size $1"; }
# A warm-up run of each fills the cache folder, as a player's later starts find it.
farm-bench -n "$runs" --warmup 1 --timeout 1200 --vs "$(demo 1080x1920)" -- $(demo 1920x1080)
