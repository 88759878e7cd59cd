#!/bin/bash
# A scripted first hour under a virtual display: a fresh player goes through the start-up, visits every tab
# and the popups each opens, quits twice mid-wave after buying levels (by the window's close button and by
# SIGTERM) and checks that the next start has them, then a side mode, a rebirth and the options, with a
# window shot of each step. It ends with status 1 when a quit lost gold or levels.
#
#   Xvfb :98 -screen 0 1280x1400x24 &        # a display of your own
#   DISPLAY=:98 tools/FirstHour/first_hour.sh [OUT]
#
# Needs xdotool, ImageMagick and sqlite3. Builds nothing: run `dotnet build` first. The second launch moves the
# player on (best wave 260, some diamonds and points) in the development server's database, so that the side
# modes and the rebirth are open, as they would be after a longer first hour.
set -u
REPO="$(cd "$(dirname "$0")/../.." && pwd)"
OUT="${1:-$REPO/first-hour-out}"
export OUT
source "$(dirname "$0")/lib.sh"
rm -rf "$OUT/shots" "$OUT/player"; mkdir -p "$OUT/shots"
DATA="$OUT/player"
GAME="$REPO/src/Game.Desktop/bin/Debug/net10.0/Game.Desktop.dll"
PID=""

launch() {
  dotnet "$GAME" --data "$DATA" >> "$OUT/game.log" 2>&1 &
  PID=$!
  wait_window
}
# The log's length when a quit begins: what that quit logged comes after it (the log runs across launches).
QUIT_FROM=0
stop() {
  QUIT_FROM=$(cat "$OUT/game.log" 2>/dev/null | wc -l)
  [ -n "$PID" ] && kill "$PID" 2>/dev/null
  for _ in $(seq 1 40); do kill -0 "$PID" 2>/dev/null || break; sleep 0.25; done
  PID=""
}
trap stop EXIT
# A quit as a window manager's close button does it (WM_DELETE_WINDOW), then the wait for the program's end.
close() {
  QUIT_FROM=$(cat "$OUT/game.log" 2>/dev/null | wc -l)
  python3 "$(dirname "$0")/close_window.py" "$(win)" > /dev/null
  for _ in $(seq 1 40); do kill -0 "$PID" 2>/dev/null || break; sleep 0.25; done
  if kill -0 "$PID" 2>/dev/null; then
    echo "the close button did not end the game in 10 s" >&2
    LOST=1
    kill "$PID" 2>/dev/null
  fi
  PID=""
}

# What the game reported on leaving (the "Leaving:" line this quit logged; none is a loss) against what the
# server now keeps, which is what the next start loads: the gold and each hero record's level.
LOST=0
LEFT_LEVELS=""
check_kept() {
  local line gold lvs rnos kept_gold left kept
  line=$(tail -n +"$((QUIT_FROM + 1))" "$OUT/game.log" | grep -o 'Leaving: gold [0-9]*, hero levels [0-9|]* of records [0-9|]* reported' | tail -1)
  gold=$(echo "$line" | sed -E 's/.*gold ([0-9]*),.*/\1/')
  lvs=$(echo "$line" | sed -E 's/.*hero levels ([0-9|]*) of.*/\1/')
  rnos=$(echo "$line" | sed -E 's/.*records ([0-9|]*) reported.*/\1/')
  left=$(paste -d: <(echo "$rnos" | tr '|' '\n') <(echo "$lvs" | tr '|' '\n') | sort -n | tr '\n' ' ')
  kept_gold=$(sqlite3 "$DATA/devserver/devserver.db" "SELECT gold FROM users;")
  kept=$(sqlite3 "$DATA/devserver/devserver.db" "SELECT r_no || ':' || lv FROM heroes ORDER BY r_no;" | tr '\n' ' ')
  if [ -n "$line" ] && [ "$gold" = "$kept_gold" ] && [ "$left" = "$kept" ]; then
    echo "quit by $1: gold $gold and hero levels $left kept"
  else
    echo "quit by $1 LOST progress: the game left with gold '$gold', levels '$left'; the server keeps gold $kept_gold, levels $kept" >&2
    LOST=1
  fi
  # Levels only rise in between (nothing here rebirths): none may be lower than at the quit before.
  if [ -n "$LEFT_LEVELS" ]; then
    for pair in $LEFT_LEVELS; do
      local r=${pair%%:*} before=${pair##*:} now
      now=$(sqlite3 "$DATA/devserver/devserver.db" "SELECT lv FROM heroes WHERE r_no=$r;")
      [ "${now:-0}" -ge "$before" ] || { echo "hero record $r came back at level $now, below $before" >&2; LOST=1; }
    done
  fi
  LEFT_LEVELS="$left"
}
# The level-up buttons: the first hero's and the all-heroes button at the row's right end.
buy_levels() { for _ in 1 2 3 4 5; do tap 60 1120 0.25; tap 660 1120 0.25; done; }

# Bottom tab bar, left menu and right column of the main screen (layout units).
TAB_GOD=60; TAB_HERO=180; TAB_ITEMS=300; TAB_BATTLE=420; TAB_GUILD=540; TAB_SHOP=660; TAB_Y=1225
MENU_X=50
tab() { tap "$1" "$TAB_Y" 1.2; }
menu() { tap "$MENU_X" "$1" 1.2; }

# ---------------------------------------------------------------- first launch: the start-up
launch
sleep 5;                      shot region
tap 360 908;                  shot region-start-without-a-tick
tap 360 797; tap 360 588;     shot region-ticked
tap 360 908 3;                shot download-question
tap 360 797 8;                shot policy
tap 574 338 1.5;              shot policy-terms-link-without-browser
tap 360 797; tap 360 958;     shot policy-required-unticked
tap 360 797; tap 360 838;     shot policy-all-ticked
tap 360 958 5;                shot story
tap 580 1198 1;               shot story-next
tap 620 48 1;                 shot story-skip-question
tap 490 797 3;                shot nickname
tap 360 628 0.5; xdotool type --delay 60 "Guardian$((RANDOM % 900 + 100))"; sleep 0.3
tap 360 798 6;                shot notice-board-with-events
tap 585 921 1.5;              shot event-link-without-browser
back;                         shot event-link-closed
tap 650 150 1;                shot attendance
tap 360 888 2;                shot attendance-received
tap 660 368 1;                shot tutorial-main
back;                         shot tutorial-skip-question
tap 490 797 2;                shot main-screen
sleep 20;                     shot main-screen-battle

# ---------------------------------------------------------------- the left menu
for item in "275 mail" "352 quest" "430 achievements" "508 attendance" "585 notice" "662 rank"; do
  set -- $item
  menu "$1";                  shot "menu-$2"
  back 1.2;                   shot "menu-$2-closed"
done
menu 585; tap 585 351 1.2;    shot notice-detail
back 1; back 1.2;             shot notice-detail-closed
# options: a link without a browser, the coupon with nothing typed
menu 740;                     shot options
tap 360 1028 1.5;             shot options-terms-link-without-browser
back 1
tap 563 883 1.5;              shot options-coupon
tap 360 788 0.6;              shot options-coupon-empty
back 1; back 1.2;             shot options-closed

# ---------------------------------------------------------------- the right column
to_main
tap 587 280 1.5;              shot event-shop;        back 1.2
tap 667 280 1.5;              shot gold-boost
tap 488 838 2;                shot gold-boost-taken;  back 1.2
tap 667 352 1.5;              shot auto-boost;        back 1.2
tap 667 420 1.5;              shot goal-button-alert; tap 360 797 1
tap 667 615 1.5;              shot automation;        back 1.2
                              shot right-column-closed

# ---------------------------------------------------------------- the tabs, first visit each (their tutorials)
for t in "$TAB_GOD god" "$TAB_HERO hero" "$TAB_ITEMS items" "$TAB_BATTLE battle" "$TAB_GUILD guild" "$TAB_SHOP shop"; do
  set -- $t
  # a first visit may open the tab's tutorial; the back key then asks to skip it and OK leaves the tab on
  # top; without a tutorial the back key closes the tab, which is opened again
  to_main
  tab "$1"; sleep 2.5;        shot "tab-$2-first-visit"
  back 1
  if dialog_up; then          shot "tab-$2-tutorial-skip-question"; tap 490 797 1.5
  else                        tab "$1"; sleep 1.5
  fi
                              shot "tab-$2"
  back 1.5;                   shot "tab-$2-closed"
done
stop

# ---------------------------------------------------------------- a longer first hour: wave 260
sqlite3 "$DATA/devserver/devserver.db" \
  "UPDATE users SET cur_wave=260, best_wave=260, dia=5000, rebirth_point=500, enchant_point=20000, gold='900000000000';"
launch
sleep 12;                     shot second-launch
sleep 3;                      shot main-at-wave-260

# ---------------------------------------------------------------- quits mid-wave keep what was bought
to_main
buy_levels;                   shot levels-bought-before-close
close;                        check_kept "the close button"
launch
sleep 12;                     shot after-close-next-start
buy_levels;                   shot levels-bought-before-sigterm
stop;                         check_kept "SIGTERM"
launch
sleep 12;                     shot after-sigterm-next-start

# hero: reset of an untouched hero, the detail panel
to_main
tab $TAB_HERO;                shot hero
tap 504 646 0.8;              shot hero-reset-untouched
tap 654 646 1;                shot hero-detail
back 1.5;                     shot hero-closed
# items: the runes tab and a rune, then the back key from the top down
to_main
tab $TAB_ITEMS; sleep 1;               shot items
tap 580 222 1;                shot items-runes
tap 100 384 1.5;              shot items-rune-popup
back 1.2;                     shot items-back-1
back 1.2;                     shot items-back-2
back 1.2;                     shot items-back-3-quit-question
back 1.2;                     shot items-back-4-main
# battle: the side-battle hub and the dragon raid
to_main
tab $TAB_BATTLE; sleep 1;              shot battle-hub
tap 560 420 3;                shot battle-raid-enter
sleep 20;                     shot battle-raid-running
sleep 40;                     shot battle-raid-later
back 1.2;                     shot battle-raid-back
# god: the rebirth
to_main
tab $TAB_GOD; sleep 1;                 shot god
tap 594 432 1.5;              shot rebirth-screen
tap 364 944 4;                shot rebirth-flash
sleep 5;                      shot rebirth-result
# the result's confirm button sits 280 below the centre of its centred frame: 640 + 280
tap 360 920 1.5;              shot rebirth-result-confirmed
sleep 3;                      shot after-rebirth
to_main
# shop and guild creation
to_main
tab $TAB_SHOP; sleep 1;                shot shop
back 1.5
to_main
tab $TAB_GUILD; sleep 1;      shot guild
tap 628 316 1.5;              shot guild-create-with-price
back 1.2;                     back 1.5; shot guild-closed
# the power-saving screen: its ring and instructions stay in sight
to_main
tap 667 690 1;                shot power-saving
sleep 4;                      shot power-saving-after-4s
# The mark rests 220 below the centre (y 860) and the ring 220 above it (y 420). The mark follows the finger
# from where the drag begins, which is where the pointer first passes 10 units from the press: so the finger
# takes that first short step, then travels the 440 from the rest to the ring.
saver_unlock() { local W; W=$(win); xdotool mousemove --window "$W" 360 864; sleep 0.05; xdotool mousedown 1; sleep 0.1
  xdotool mousemove --window "$W" 360 852; sleep 0.1
  for i in $(seq 1 10); do xdotool mousemove --window "$W" 360 $(( 852 - 44 * i )); sleep 0.03; done
  sleep 0.1; xdotool mouseup 1; sleep 1.5; }
saver_unlock;                 shot power-saving-unlocked
stop
echo "shots in $OUT/shots"
exit "$LOST"
