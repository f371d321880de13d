#!/bin/bash
# Captures the game's sound as a sound card would play it, while a scripted player drives the window, then
# measures it (measure.py). Repeat with:
#
#   dotnet build Farshot.sln -c Release
#   xvfb-run -a -s "-screen 0 1280x720x24" tools/audio-capture/run.sh road  [OUTDIR]
#   xvfb-run -a -s "-screen 0 1280x720x24" tools/audio-capture/run.sh range [OUTDIR]
#   xvfb-run -a -s "-screen 0 1280x720x24" tools/audio-capture/run.sh impacts [OUTDIR]
#
# The game's ALSA output is a `plug` at 48 kHz stereo float in front of a `type file` PCM that writes into a
# FIFO; pacer.py reads the FIFO at 48 kHz of wall-clock time (so the FIFO stands in for the card's buffer) and
# notes when it read what. Every scripted input is logged with its wall-clock time just before it is sent, so
# measure.py can say how long after a click its sound was "played".
#
#   road:  the main menu from launch (the music's start), Play, a page arrow, back, Play on level 1 (the
#          loading with its ad, closed with Escape, the level's build, the music going to the level's volume),
#          shots with the F key and the fire button, Escape (the pause panel) and Escape again, then a shot
#          with the pause 0.3 s after it (the ringing shot held and let go). The interstitial keeps a gap
#          between two showings, so a run soon after another may have none.
#   shots: level 1 opened directly, three shots with the F key and two with the fire button, 2.5 s apart (the
#          shot's latency alone, in a quarter of the road's time).
#   floor: no game: the bench's --latency-floor window, which writes a click into the device's next period at
#          each F (six, 1.5 s apart), so its figure is the least this machine's sound path allows; FLOOR_FPS=60
#          makes it draw at 60 frames a second like a game, reading its keys once a frame.
#   impacts: the Test_Sound scene: the game's hit sounds alone at set places around the listener (near and far
#          ground, glass left and right, a far blast), one every 2.5 s, each named with its distance in the log.
#   range: the practice range: a drag on the view lowers the aim a little (FAR_DRAG pixels) and the fire button
#          shoots twice at the far ground (an impact a few hundred metres off), then a longer drag (NEAR_DRAG)
#          aims at the ground a few metres off for two more.
set -euo pipefail
scenario=${1:-road}
out=${2:-$(mktemp -d /tmp/farshot-capture.XXXX)}
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
game="$root/src/Farshot/bin/Release/net10.0/farshot.dll"
mkdir -p "$out/cfg"
rm -f "$out/fifo" "$out/events.txt"
mkfifo "$out/fifo"
sed "s|@FIFO@|$out/fifo|" "$here/asound.conf.in" > "$out/asound.conf"
# A settled player: the privacy notice was accepted at an earlier launch.
echo '{"ints": {"ConsentSet": 1, "Policy": 1, "Level": 1, "levelConditions": 1}, "floats": {}}' > "$out/cfg/prefs.json"
# The debug log names every hit sound with its distance from the listener; measure.py finds it in the capture.
echo '{"debugLog": true}' > "$out/cfg/settings.json"

python3 "$here/pacer.py" "$out/fifo" "$out/capture.f32" "$out/times.txt" &
pacer=$!

args=(--prefs "$out/cfg/prefs.json")
[ "$scenario" = range ] && args+=(--scene Range)
[ "$scenario" = impacts ] && args+=(--scene Test_Sound)
[ "$scenario" = shots ] && args+=(--scene 2_GamePlay --level 1)
if [ "$scenario" = floor ]; then
  game="$root/bench/Farshot.Bench/bin/Release/net10.0/Farshot.Bench.dll"
  args=(--latency-floor ${FLOOR_FPS:-})
fi
ALSA_CONFIG_PATH="$out/asound.conf" dotnet "$game" "${args[@]}" > "$out/game.out" 2>&1 &
game_pid=$!

event() { echo "$1 $(date +%s.%N)" >> "$out/events.txt"; }
click() { # name x y
  xdotool mousemove "$2" "$3"; sleep 0.1
  event "$1"; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
}
drag() { # x y pixels-down: a drag on the view turns it (down lowers the aim)
  xdotool mousemove "$1" "$2" mousedown 1; sleep 0.05
  for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove "$1" $(( $2 + $3 * i / 10 )); sleep 0.03; done
  sleep 0.05; xdotool mouseup 1
}
key() { event "$1"; xdotool key "$2"; }
snap() { import -window root "$out/$1.png"; }

event launch
sleep 9
if [ "$scenario" = road ]; then
  snap menu
  click play 1200 460; sleep 3; snap selection
  click next-page 1168 367; sleep 1.5
  click previous-page 110 367; sleep 1.5
  click level-play 1075 657
  sleep 6; snap ad
  key ad-close Escape
  sleep 12; snap level
  key shot-key-1 f; sleep 2.5
  key shot-key-2 f; sleep 2.5
  click shot-button-1 1117 590; sleep 2.5
  click shot-button-2 1117 590; sleep 2.5
  key pause Escape; sleep 2; snap paused
  key resume Escape; sleep 3
  key shot-key-3 f; sleep 0.3
  key pause-ringing-shot Escape; sleep 2
  key resume-ringing-shot Escape; sleep 2
elif [ "$scenario" = shots ]; then
  sleep 6; snap level
  key shot-key-1 f; sleep 2.5
  click shot-button-1 1117 590; sleep 2.5
  key shot-key-2 f; sleep 2.5
  click shot-button-2 1117 590; sleep 2.5
  key shot-key-3 f; sleep 2.5
elif [ "$scenario" = floor ]; then
  for i in 1 2 3 4 5 6; do key "shot-floor-$i" f; sleep 1.5; done
elif [ "$scenario" = impacts ]; then
  sleep 12
else
  sleep 3; snap range
  drag 640 300 "${FAR_DRAG:-8}"; sleep 1; snap far
  click far1 1157 580; sleep 5
  click far2 1157 580; sleep 5
  drag 640 200 "${NEAR_DRAG:-120}"; sleep 1; snap near
  click near1 1157 580; sleep 4
  click near2 1157 580; sleep 4
fi
event quit
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
wait "$pacer" 2>/dev/null || true
python3 "$here/measure.py" "$out"
