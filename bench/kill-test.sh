#!/usr/bin/env bash
# The long form of the kill test: the game, played by its bots in a child process, is killed (SIGKILL)
# hundreds of times at random moments in both games, and after every restart nothing earned may be
# lost. Then the real window is stopped with SIGTERM and SIGINT during play: each must save and exit
# with code 0. Prints the figures. Usage: bench/kill-test.sh [ENDS] (default 600; 0 only stops the window).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
ENDS=${1:-600}
REPORT=$(mktemp)
dotnet build -v q >/dev/null
if [ "$ENDS" -gt 0 ]; then
    LOG=$(mktemp)
    if ! QUILLET_KILLS=$ENDS QUILLET_KILL_REPORT=$REPORT \
        dotnet test --no-build --filter "FullyQualifiedName~Stored.KillTests.Nothing_earned" >"$LOG" 2>&1; then
        grep -v "^ *at " "$LOG" | grep -A12 "Error Message" >&2 || cat "$LOG" >&2
        exit 1
    fi
    rm -f "$LOG"
    cat "$REPORT"
fi

GAME=src/Quillet.Desktop/bin/Debug/net10.0/Quillet.Desktop.dll
# started with job control, so the game does not inherit the ignored SIGINT of a background command
set -m
for sig in TERM INT; do
    data=$(mktemp -d)
    display=":$((RANDOM % 300 + 400))"
    Xvfb "$display" -screen 0 1024x1024x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 1
    DISPLAY=$display dotnet "$GAME" --scene Vantrel --autoplay --speed 8 --mute --data-dir "$data" >"$data/out.txt" 2>"$data/err.txt" &
    game=$!
    sleep 12
    kill -s "$sig" "$game"
    set +e
    # a game that does not stop within 20 s has not handled the signal
    for _ in $(seq 200); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$game" 2>/dev/null; then kill -KILL "$game"; fi
    wait "$game"
    rc=$?
    set -e
    kill "$xvfb" 2>/dev/null || true
    best=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['ints'].get('BestScore', 0))" "$data/EnginePrefs.json")
    top=$( (grep -o 'score=[0-9]*' "$data/out.txt" || true) | cut -d= -f2 | sort -n | tail -1)
    said=$(grep -c "stop asked for by the system" "$data/err.txt" || true)
    echo "SIG$sig: exit code $rc, stop logged $said time(s), best on disk $best, highest finished game ${top:-none}"
    if [ "$rc" != 0 ] || [ "$said" != 1 ] || [ "$best" -lt "${top:-0}" ]; then
        echo "SIG$sig did not end the game cleanly" >&2
        exit 1
    fi
    rm -rf "$data"
done
rm -f "$REPORT"
