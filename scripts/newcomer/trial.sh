#!/bin/bash
# A newcomer with the mouse, from the title to a win on level 1, in a real window driven by an
# X client (xdotool): it reads each screen for a moment, clicks Play, the level marked "new",
# waits while the coach line is read, then presses Shoot REACTION_MS after the target's ring
# glows (a small X program watches the ring's pixels), holding the button HOLD_MS, and shoots
# again at the next glow until the level is won. Prints when the win was seen.
#   scripts/newcomer/trial.sh [REACTION_MS] [HOLD_MS]      (defaults 200 and 80)
# Needs Xvfb, xdotool, gcc and the X11 headers; the game built (dotnet build).
set -u
REACTION=${1:-200}; HOLD=${2:-80}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
WORK=$(mktemp -d)
gcc -O2 -o "$WORK/pixwatch" "$ROOT/scripts/newcomer/pixwatch.c" -lX11 || exit 2
DISP=:$((70 + RANDOM % 20))
Xvfb $DISP -screen 0 1280x720x24 >/dev/null 2>&1 & XPID=$!
trap 'kill $GAME $XPID 2>/dev/null; rm -rf "$WORK"' EXIT
sleep 1
export DISPLAY=$DISP
DATA="$WORK/data"; mkdir -p "$DATA"
dotnet "$ROOT/src/FestivalArcher/bin/Debug/net10.0/FestivalArcher.dll" --data-dir "$DATA" --no-audio > "$WORK/game.out" 2>&1 & GAME=$!
for _ in $(seq 1 100); do xdotool search --name "Festival Archer" >/dev/null 2>&1 && break; sleep 0.1; done
T0=$(date +%s.%N)
since() { echo "$(date +%s.%N) - $T0" | bc | cut -c1-5; }
sleep 2.0; xdotool mousemove 640 365 click 1   # the title read, Play
sleep 1.5; xdotool mousemove 100 152 click 1   # the grid read, the level marked "new"
sleep 3.0; xdotool mousemove 1155 655          # the coach line read, the hand on Shoot
for shot in 1 2 3 4 5 6; do
  # the ring's glow (255, 236, 120) round the target, as the screen shows it at 1280x720
  "$WORK/pixwatch" $DISP 760 220 90 100 255 236 120 30 20 9000 >/dev/null || { echo "no glow seen"; exit 1; }
  sleep "$(echo "$REACTION/1000" | bc -l)"; xdotool mousedown 1; sleep "$(echo "$HOLD/1000" | bc -l)"; xdotool mouseup 1
  sleep 2.5
  if grep -q "^Current 2" "$DATA/festival-archer.log"; then echo "won level 1 with shot $shot; the win seen $(since) s after the window opened"; exit 0; fi
done
echo "not won after 6 shots ($(since) s)"; exit 1
