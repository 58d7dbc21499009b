#!/usr/bin/env bash
# The real window played as a person would, under a virtual display, with a synthetic mouse and keyboard (xdotool):
# a drag that moves the view (and, with villagers selected, orders none of them), a Shift box that selects the
# villagers in it, a right click that sends them, a click that moves a waiting ghost without moving a unit, and a
# quick click and a quick Escape. Each check plays its own match and reads what the play left from the game's state
# line (asked for with SIGUSR1, printed on stderr).
# Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" bash .ci/window-checks.sh
set -uo pipefail
cd "$(dirname "$0")/.."
. .ci/state-line.sh

game=src/desktop/bin/Debug/net10.0/PocketSiege   # built by .ci/run
work="$(mktemp -d)"

# ---------------------------------------------------------------- every check's window coordinates (1280x720)
LETS_GO=(208 276)                # the task panel's "Let's go" button
DRAG_FROM=(700 450)              # the drag: from here, 20 moves of 15 px to the right over 1.6 s
DRAG_MOVES=20
DRAG_STEP=15
DRAG_PAUSE=0.08
DRAG_SLACK=40                    # how far the city centre may end from where the drag carried it, in pixels
BOX_MARGIN=30                    # the Shift box reaches this far around the villagers' bodies
ORDER_SLACK=30                   # how far an order's or the ghost's point may be from the click, in pixels
# open ground and the villagers are found on the screen by the game's state line (they move with the start place)

failures=0
pid=""
log=""

fail() { echo "window check FAILED: $1" >&2; failures=$((failures + 1)); }

# starts a match in the window and waits until it shows; "Let's go" closes the task panel
start() {
    log="$work/$1.log"
    "$game" --scene game --frames 100000000 >"$log" 2>&1 &
    pid=$!
    wid=""
    for _ in $(seq 1 120); do
        for w in $(xdotool search --name "^Pocket Siege$" 2>/dev/null); do
            xdotool getwindowgeometry "$w" >/dev/null 2>&1 && wid=$w
        done
        [ -n "$wid" ] && break
        sleep 0.25
    done
    if [ -z "$wid" ]; then fail "$1: no game window appeared"; cat "$log" >&2; stop; return 1; fi
    sleep 2
    xdotool windowfocus "$wid" 2>/dev/null
    if [ "${2:-}" != "keep-task" ]; then
        xdotool mousemove --window "$wid" "${LETS_GO[@]}" click 1
        sleep 0.4
    fi
    return 0
}

stop() {
    [ -n "$pid" ] || return 0
    kill -TERM "$pid" 2>/dev/null
    for _ in $(seq 1 40); do kill -0 "$pid" 2>/dev/null || break; sleep 0.25; done
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    pid=""
}

# the game's state line now
state() { state_of "$pid" "$log"; }

near() { # near x0 y0 x1 y1 slack
    awk -v a="$1" -v b="$2" -v c="$3" -v d="$4" -v s="$5" 'BEGIN { exit !((a-c)*(a-c) + (b-d)*(b-d) <= s*s) }'
}

# Shift + drag a box around the villagers' bodies, the mouse moved in steps while the button is held
drag_from() { # drag_from x y: a left drag to the right from the window's point x,y in DRAG_MOVES steps
    xdotool mousemove --window "$wid" "$1" "$2"
    sleep 0.3
    xdotool mousedown 1
    for _ in $(seq 1 "$DRAG_MOVES"); do xdotool mousemove_relative -- "$DRAG_STEP" 0; sleep "$DRAG_PAUSE"; done
    xdotool mouseup 1
    sleep 0.4
}

box_villagers() {
    local s v x0 y0 x1 y1
    s=$(state)
    v=$(field "$s" villagers)
    read -r x0 y0 x1 y1 < <(tr ';' '\n' <<<"$v" | awk -F, -v m="$BOX_MARGIN" '
        NR == 1 { a = $1; b = $2; c = $1; d = $2 }
        { if ($1 < a) a = $1; if ($2 < b) b = $2; if ($1 > c) c = $1; if ($2 > d) d = $2 }
        END { print a - m, b - m, c + m, d + m }')
    xdotool keydown shift
    xdotool mousemove --window "$wid" "$x0" "$y0" mousedown 1
    for i in $(seq 1 8); do
        xdotool mousemove --window "$wid" $((x0 + (x1 - x0) * i / 8)) $((y0 + (y1 - y0) * i / 8))
        sleep 0.05
    done
    xdotool mouseup 1
    xdotool keyup shift
    sleep 0.3
}

# ---------------------------------------------------------------- a left drag moves the view
if start drag; then
    s0=$(state)
    drag_from "${DRAG_FROM[@]}"
    s1=$(state)
    IFS=, read -r cx0 cy0 <<<"$(field "$s0" centre)"
    IFS=, read -r cx1 cy1 <<<"$(field "$s1" centre)"
    if [ -z "$cx0" ] || [ -z "$cx1" ] || ! near "$cx1" "$cy1" $((cx0 + DRAG_MOVES * DRAG_STEP)) "$cy0" "$DRAG_SLACK"; then
        fail "drag: a left drag of $((DRAG_MOVES * DRAG_STEP)) px did not carry the view with it (city centre on the screen at ${cx0:-?},${cy0:-?} before, ${cx1:-?},${cy1:-?} after)"
    else
        echo "window check: drag: the view followed a $((DRAG_MOVES * DRAG_STEP)) px drag (city centre ${cx0},${cy0} -> ${cx1},${cy1})"
    fi
    stop
fi

# ---------------------------------------------------------------- a left drag with villagers selected moves no unit
if start drag-selected; then
    box_villagers
    s0=$(state)
    IFS=, read -r ox oy <<<"$(field "$s0" open)"
    before=$(field "$s0" heading)
    if ! grep -q " selected=3 villager(Clone)x3 " <<<"$s0" || [ -z "$ox" ]; then
        fail "drag with a selection: the villagers were not selected, or no open ground near them to drag from ($s0)"
    else
        drag_from "$ox" "$oy"
        s1=$(state)
        after=$(field "$s1" heading)
        IFS=, read -r cx0 cy0 <<<"$(field "$s0" centre)"
        IFS=, read -r cx1 cy1 <<<"$(field "$s1" centre)"
        if [ -z "$cx1" ] || ! near "$cx1" "$cy1" $((cx0 + DRAG_MOVES * DRAG_STEP)) "$cy0" "$DRAG_SLACK"; then
            fail "drag with a selection: the view did not follow the drag (city centre ${cx0:-?},${cy0:-?} before, ${cx1:-?},${cy1:-?} after)"
        elif [ "$after" != "$before" ] || grep -q "ground@" <<<"$after"; then
            fail "drag with a selection: a drag of the view also ordered the villagers (heading $before before, $after after)"
        elif ! grep -q " selected=3 villager(Clone)x3 " <<<"$s1"; then
            fail "drag with a selection: a drag of the view changed the selection ($s1)"
        else
            echo "window check: drag with a selection: the view followed the drag and no villager took it as an order"
        fi
    fi
    stop
fi

# ---------------------------------------------------------------- a Shift box selects the villagers in it
if start box; then
    box_villagers
    s=$(state)
    if ! grep -q " selected=3 villager(Clone)x3 " <<<"$s"; then
        fail "box: a Shift box around the three villagers did not select them ($s)"
    else
        echo "window check: box: a Shift box selected the three villagers"
    fi
    stop
fi

# ---------------------------------------------------------------- a right click sends the selection
if start right; then
    box_villagers
    s=$(state)
    IFS=, read -r ox oy <<<"$(field "$s" open)"
    if [ -z "$ox" ]; then
        fail "right click: no open ground near the villagers to click ($s)"
    else
        xdotool mousemove --window "$wid" "$ox" "$oy" click 3
        sleep 0.3
        s=$(state)
        to=$(field "$s" heading)
        IFS=, read -r tx ty <<<"$(sed -n 's/^ground@\([0-9-]*,[0-9-]*\)x3$/\1/p' <<<"$to")"
        if [ -z "$tx" ] || ! near "$tx" "$ty" "$ox" "$oy" "$ORDER_SLACK"; then
            fail "right click: a right click on the ground at $ox,$oy did not send the three villagers there (heading=$to)"
        else
            echo "window check: right click: the villagers head for $tx,$ty after a right click at $ox,$oy"
        fi
    fi
    stop
fi

# ---------------------------------------------------------------- a click moves a waiting ghost and no unit
if start ghost; then
    box_villagers
    xdotool key u        # the build menu's House (panel keys)
    sleep 0.3
    xdotool key b        # and its Build: the ghost waits
    sleep 0.5
    s=$(state)
    IFS=, read -r ox oy <<<"$(field "$s" open)"
    before=$(field "$s" heading)
    if [ -z "$(field "$s" ghost)" ] || [ -z "$ox" ]; then
        fail "ghost: no waiting ghost, or no open ground near the villagers to click ($s)"
    else
        xdotool mousemove --window "$wid" "$ox" "$oy" click 1
        sleep 0.4
        s=$(state)
        IFS=, read -r gx gy <<<"$(field "$s" ghost)"
        after=$(field "$s" heading)
        if [ -z "$gx" ] || ! near "$gx" "$gy" "$ox" "$oy" "$ORDER_SLACK"; then
            fail "ghost: a click at $ox,$oy did not move the waiting ghost there (ghost at ${gx:-none},${gy:-})"
        elif [ "$after" != "$before" ] || grep -q "ground@" <<<"$after"; then
            fail "ghost: a click that moved the ghost also ordered units (heading $before before, $after after)"
        else
            echo "window check: ghost: a click moved the ghost to $gx,$gy and no unit took it as an order"
        fi
    fi
    stop
fi

# ---------------------------------------------------------------- a quick click on "Let's go", then a quick Escape
if start quick keep-task; then
    xdotool mousemove --window "$wid" "${LETS_GO[@]}" click 1
    sleep 1
    xdotool key Escape
    sleep 0.5
    stop
    if ! grep -q "buttons pressed: 1 (last: infoOkButton)" "$log"; then
        cat "$log" >&2
        fail "click: a quick click on \"Let's go\" did not press it"
    elif ! grep -q "time scale at the end: 0$" "$log"; then
        cat "$log" >&2
        fail "click: a quick Escape did not open the pause menu"
    else
        echo "window check: click: $(grep 'buttons pressed' "$log")"
    fi
fi

if [ "$failures" -gt 0 ]; then
    echo "window checks: $failures failed" >&2
    exit 1
fi
echo "window checks: all passed"
