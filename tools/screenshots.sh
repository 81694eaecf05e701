#!/usr/bin/env bash
# Makes the README's screenshots again. The game itself plays its first two levels from a fresh
# store under a script (--script) and saves a picture at each moment worth showing (--screenshot
# lines of the script); --fixed-step and --seed make every run land on the same moments.
#   tools/screenshots.sh [OUTPUT_FOLDER]     (default: docs/screenshots)
# Without a display it runs under xvfb-run (apt-get install xvfb xauth).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(mkdir -p "${1:-$root/docs/screenshots}" && cd "${1:-$root/docs/screenshots}" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Window pixels of a 540x960 window: PLAY on the main menu, NEXT on the victory screen.
cat > "$work/play.script" <<EOF
# The first tutorial's menu: the crowd at the start line, the upgrades dim with no coins yet.
at 40 screenshot $out/menu.png
at 50 down 270 707
at 53 up
# A nudge with the steering key, so the hint has done its work.
at 200 press D
at 222 release D
# Miners digging through the ore field; the trolley behind them fills.
at 330 screenshot $out/ore-field.png
# The finish: the trolley throws its ore into the chests.
at 820 screenshot $out/finish.png
at 1410 down 270 680
at 1414 up
at 1460 down 270 707
at 1463 up
# The gates tutorial: its hint, and the first row of gates ahead of the crowd.
at 1600 screenshot $out/gate-row.png
EOF

dotnet build "$root/src/CrowdMiners.Desktop" -c Release --nologo -v q
exe="$root/src/CrowdMiners.Desktop/bin/Release/net10.0/crowd-miners"
run=("$exe" --size 540x960 --fixed-step --seed 1 --frames 1605 --data-dir "$work/data" --script "$work/play.script")
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then "${run[@]}"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"; fi
echo "Screenshots written to $out: menu.png ore-field.png finish.png gate-row.png"
