# What the real-window checks share: the game's state line, asked for with SIGUSR1 and printed on stderr, and one
# field of it. Sourced by window-checks.sh and together-check.sh.

# state_of PID LOG: the state line of the game running as PID, whose stderr goes to LOG, as it is now
state_of() {
    local before
    before=$(grep -c "^window state:" "$2")
    kill -USR1 "$1" 2>/dev/null
    for _ in $(seq 1 40); do
        [ "$(grep -c "^window state:" "$2")" -gt "$before" ] && break
        sleep 0.1
    done
    grep "^window state:" "$2" | tail -1
}

# field "<line>" NAME: one field of a state line
field() { sed -n "s/.* $2=\([^ ]*\).*/\1/p" <<<"$1"; }
