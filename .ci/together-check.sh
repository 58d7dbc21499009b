#!/usr/bin/env bash
# Two game windows on one virtual display play together on the loopback address, driven by a synthetic mouse and
# keyboard (xdotool) through the menu as two people would: one hosts, one joins by typing 127.0.0.1, the host starts.
# Then each gives a villager an order in its own window, and the other window's state line shows that villager
# walking. Each window keeps its own data folder.
# Run under a display two windows wide: xvfb-run -a -s "-screen 0 2600x720x24" bash .ci/together-check.sh
set -uo pipefail
cd "$(dirname "$0")/.."
. .ci/state-line.sh

game=src/desktop/bin/Debug/net10.0/PocketSiege   # built by .ci/run
work="$(mktemp -d)"

# ---------------------------------------------------------------- window coordinates (1280x720, a fresh data folder)
PLAY_TOGETHER=(895 598)   # the menu's "Play together"
HOST=(510 256)            # the card's "Host"
OPEN=(750 185)            # "Open the game" beside the port
JOIN=(770 256)            # the card's "Join"
ADDRESS=(585 180)         # the address field
JOIN_NOW=(545 232)        # "Join" under the fields
START=(750 582)           # the host's "START"
LETS_GO=(208 276)         # the task panel's "Let's go"
MOVED=8                   # pixels a villager must have walked on the other screen

failures=0
fail() { echo "together check FAILED: $1" >&2; failures=$((failures + 1)); }

pids=()
wids=()
logs=()
# opens a window of its own, at x on the display; its index in the lists above is the order opened
open_window() {
    local i=${#pids[@]}
    local log="$work/window$i.log" wid=""
    "$game" --data-dir "$work/data$i" --frames 100000000 >"$log" 2>&1 &
    pids+=($!)
    logs+=("$log")
    for _ in $(seq 1 120); do
        for w in $(xdotool search --name "^Pocket Siege" 2>/dev/null); do
            local known=0
            for k in "${wids[@]}"; do [ "$k" = "$w" ] && known=1; done
            [ $known = 0 ] && xdotool getwindowgeometry "$w" >/dev/null 2>&1 && wid=$w
        done
        [ -n "$wid" ] && break
        sleep 0.25
    done
    [ -n "$wid" ] || { fail "window $i did not appear"; cat "$log" >&2; return 1; }
    wids+=("$wid")
    xdotool windowmove "$wid" "$1" 0
    sleep 2
}

click() { # click window x y
    xdotool windowfocus "${wids[$1]}" 2>/dev/null
    sleep 0.2
    xdotool mousemove --window "${wids[$1]}" "$2" "$3" click 1
    sleep 0.6
}

state() { state_of "${pids[$1]}" "${logs[$1]}"; } # state window: the window's state line now

# how far the first villager moved on the screen between two villagers= lists (both windows list the same villagers
# in the same order); with "any", the largest distance any of them moved
moved() {
    paste -d' ' <(tr ';' '\n' <<<"$1") <(tr ';' '\n' <<<"$2") | awk -v any="${3:-}" '
        { split($1, a, ","); split($2, b, ","); d = (a[1]-b[1])^2 + (a[2]-b[2])^2; if (NR == 1 || any != "" && d > m) m = d }
        END { printf "%d\n", sqrt(m) }'
}

# one person orders their first villager to open ground; the other window must show it walk
order_and_watch() { # order_and_watch giver watcher
    local s v x y ox oy before after far
    s=$(state "$1")
    v=$(field "$s" villagers)
    IFS=, read -r x y <<<"${v%%;*}"
    if [ -z "$x" ]; then fail "window $1: no villager to order ($s)"; return; fi
    before=$(field "$(state "$2")" villagers)
    sleep 1
    # they stand still before the order, so what walks afterwards walks for it
    still=$(moved "$before" "$(field "$(state "$2")" villagers)" any)
    [ "${still:-0}" -le 2 ] || fail "window $2's villagers were walking before window $1's order ($still px)"
    click "$1" "$x" "$y"
    # open ground is looked for with the villager's panel open, so the click lands on the map and not on the panel
    s=$(state "$1")
    IFS=, read -r ox oy <<<"$(field "$s" open)"
    if [ -z "$ox" ]; then fail "window $1: no open ground to order the villager to ($s)"; return; fi
    click "$1" "$ox" "$oy"
    sleep 3
    after=$(field "$(state "$2")" villagers)
    # the click may take a villager standing next to the first: whichever walks, it walks for the order
    far=$(moved "$before" "$after" any)
    if [ -z "$before" ] || [ "${far:-0}" -lt "$MOVED" ]; then
        fail "window $1 sent a villager from $x,$y to $ox,$oy, and window $2 showed no villager walking (moved ${far:-0} px: $before -> $after)"
    else
        echo "together check: window $1's order shows on window $2 (a villager walked $far px)"
    fi
}

if open_window 0 && open_window 1300; then
    click 0 "${PLAY_TOGETHER[@]}"; click 0 "${HOST[@]}"; click 0 "${OPEN[@]}"
    click 1 "${PLAY_TOGETHER[@]}"; click 1 "${JOIN[@]}"; click 1 "${ADDRESS[@]}"
    xdotool type --delay 40 "127.0.0.1"
    click 1 "${JOIN_NOW[@]}"
    sleep 2
    click 0 "${START[@]}"
    sleep 5
    s0=$(state 0); s1=$(state 1)
    if [ -z "$(field "$s0" villagers)" ] || [ -z "$(field "$s1" villagers)" ]; then
        fail "the match did not start in both windows"
        xdotool windowfocus "${wids[0]}"; import -window root "$work/together.png" 2>/dev/null && echo "screenshot: $work/together.png" >&2
    else
        click 0 "${LETS_GO[@]}"; click 1 "${LETS_GO[@]}"
        order_and_watch 1 0
        order_and_watch 0 1
    fi
fi

for p in "${pids[@]}"; do kill -TERM "$p" 2>/dev/null; done
sleep 1
for p in "${pids[@]}"; do kill -KILL "$p" 2>/dev/null; wait "$p" 2>/dev/null; done
if [ "$failures" -gt 0 ]; then
    for l in "${logs[@]}"; do echo "--- $l" >&2; grep -v "^window state:" "$l" | tail -20 >&2; done
    exit 1
fi
echo "together check: two windows played together on the loopback address"
