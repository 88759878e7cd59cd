#!/bin/bash
# Helpers of the scripted first hour: the game window, taps in layout units, keys and window shots.
# The window is sized 720 x 1280, so one window pixel is one layout unit.
OUT="${OUT:-$PWD/first-hour-out}"
mkdir -p "$OUT/shots"
win() { xdotool search --name "Wave Guardians" 2>/dev/null | head -1; }
wait_window() {
  local W=""
  for _ in $(seq 1 240); do W=$(win); [ -n "$W" ] && break; sleep 0.5; done
  [ -n "$W" ] || { echo "no game window" >&2; return 1; }
  # Without a window manager a new window may be placed, or moved back, after it appears: insist until it
  # stands whole at the top-left corner.
  for _ in $(seq 1 20); do
    xdotool windowsize "$W" 720 1280; xdotool windowmove "$W" 0 0; sleep 0.5
    xdotool getwindowgeometry "$W" | grep -q "Position: 0,0" && xdotool getwindowgeometry "$W" | grep -q "720x1280" && { sleep 0.5; return 0; }
  done
  echo "the window would not move to 0,0" >&2
}
tap() { local W; W=$(win); xdotool mousemove --window "$W" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep "${3:-0.8}"; }
drag() { local W; W=$(win); xdotool mousemove --window "$W" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1
  for i in $(seq 1 10); do xdotool mousemove --window "$W" $(( $1 + ($3-$1)*i/10 )) $(( $2 + ($4-$2)*i/10 )); sleep 0.03; done
  sleep 0.1; xdotool mouseup 1; sleep "${5:-0.8}"; }
key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep "${2:-0.8}"; }
back() { key Escape "${1:-0.8}"; }
N=0
shot() { N=$((N+1)); local f; f=$(printf "%s/shots/%03d-%s.png" "$OUT" "$N" "$1"); import -window "$(win)" "$f" 2>/dev/null || import -window root "$f"; echo "$f"; }
# Whether a dialog is on top: its frame's gold right edge and dark inside at mid height.
dialog_up() {
  local f="$OUT/probe.png"; import -window "$(win)" "$f" 2>/dev/null
  local l r; l=$(convert "$f" -crop 1x1+63+640 txt:- | tail -1 | awk '{print $3}')
  r=$(convert "$f" -crop 1x1+657+640 txt:- | tail -1 | awk '{print $3}')
  [ "$l" = "#0C1222" ] && [ "$r" = "#E0B367" ]
}
# Back to the main screen alone: the back key until the quit question shows, then once more to cancel it.
to_main() {
  for _ in 1 2 3 4 5 6; do
    if dialog_up; then back 1; dialog_up || return 0; fi
    back 1
  done
}
