#!/usr/bin/env bash
# The game against the yardstick (a bare raylib-cs program drawing a busy board, ../shared/yardstick
# from the repository root), on this machine, as ratios: both are built in Release and run interleaved
# (yardstick, game, yardstick, game …) for ROUNDS rounds over the menu, the classic 8×8 game played by
# its bot and the slide-drop game (loading screen, then the board played by its bot), uncapped, muted,
# FRAMES frames each. Each ratio is taken against the yardstick run next to it, and the table shows the
# median over the rounds, so a busy machine moves both sides alike.
#
#   bench/compare.sh            # 3 rounds of 600 frames
#   ROUNDS=5 FRAMES=1200 bench/compare.sh
#   KEEP=1 bench/compare.sh     # keeps every run's output (the folder is named at the end)
#   COLD=1 bench/compare.sh     # every game run starts without kept pictures (a first start ever)
#
# The game keeps the pictures it painted in the user's cache folder and takes them from there at later
# starts: the runs here share a folder of their own, filled by one unmeasured run of each scene before
# the rounds (a player's every start after the first); with COLD=1 each run gets an empty one.
#
# Columns: first frame = time from process start to the first frame shown; worst / p99 = the game's
# worst frame after the first (work per frame, as --bench measures it) over the yardstick's p99;
# peak WS = peak working set; B/frame = bytes the game allocates per frame once warm (game step +
# drawing; the yardstick does not count these); idle CPU = the menu left alone at the default 60 Hz,
# CPU per frame of the whole process, over the CPU of one busy frame of the yardstick (uncapped).
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
ROOT=$(pwd)
YARDSTICK_SRC="$ROOT/../shared/yardstick"
ROUNDS=${ROUNDS:-3}
FRAMES=${FRAMES:-600}

if [ ! -f "$YARDSTICK_SRC/Program.cs" ]; then
    echo "the yardstick was not found at $YARDSTICK_SRC" >&2
    exit 1
fi
command -v python3 >/dev/null 2>&1 || { echo "python3 is needed for the table" >&2; exit 1; }

WORK=$(mktemp -d "${TMPDIR:-/tmp}/quillet-compare.XXXXXX")
XVFB_PID=""
cleanup() {
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi
    if [ -n "${KEEP:-}" ]; then echo "runs kept in $WORK" >&2; else rm -rf "$WORK"; fi
}
trap cleanup EXIT

echo "== building the game (Release)" >&2
dotnet build -c Release "$ROOT/src/Quillet.Desktop" -nologo -v q >/dev/null
GAME="$ROOT/src/Quillet.Desktop/bin/Release/net10.0/Quillet.Desktop.dll"

# the yardstick's folder is shared (and may be read-only): it is built from a copy
echo "== building the yardstick (Release)" >&2
mkdir -p "$WORK/yardstick"
cp "$YARDSTICK_SRC"/*.cs "$YARDSTICK_SRC"/*.csproj "$WORK/yardstick/"
dotnet build -c Release "$WORK/yardstick" -o "$WORK/yardstick/out" -nologo -v q >/dev/null
YARD=$(ls "$WORK"/yardstick/out/*.dll | grep -v -e Raylib -e '\.deps' | head -1)

# one X server for every run (or the display given)
if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null 2>&1 || { echo "no DISPLAY and no Xvfb" >&2; exit 1; }
    exec 3<> "$WORK/display"
    Xvfb -displayfd 3 -screen 0 1024x1024x24 -nolisten tcp >/dev/null 2>&1 &
    XVFB_PID=$!
    for _ in $(seq 50); do
        [ -s "$WORK/display" ] && break
        sleep 0.1
    done
    export DISPLAY=":$(head -1 "$WORK/display")"
fi

declare -A ARGS=(
    [menu]=""
    [classic]="--scene GamePlay --mode 8 --autoplay"
    [slidedrop]="--scene Vantrel --autoplay"
)
SCENES=(menu classic slidedrop)

# CPU seconds (user + system, threads included) of a command, written to a file
cpu_of() {
    local out=$1
    shift
    python3 -c 'import resource, subprocess, sys
subprocess.run(sys.argv[1:], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
r = resource.getrusage(resource.RUSAGE_CHILDREN)
print(r.ru_utime + r.ru_stime)' "$@" > "$out"
}

run_yard() { dotnet "$YARD" "$FRAMES" 2>/dev/null > "$1"; }
export XDG_CACHE_HOME="$WORK/cache"
run_game() {
    local data="$WORK/data-$RANDOM$RANDOM"
    if [ -n "${COLD:-}" ]; then rm -rf "$XDG_CACHE_HOME"; fi
    # shellcheck disable=SC2086
    dotnet "$GAME" --fps 0 --bench --frames "$FRAMES" --mute --data-dir "$data" $2 2>/dev/null > "$1"
    rm -rf "$data"
}

if [ -z "${COLD:-}" ]; then
    for s in "${SCENES[@]}"; do
        echo "== keeping the pictures of $s" >&2
        run_game "$WORK/warm-$s.txt" "${ARGS[$s]}"
    done
fi

for r in $(seq "$ROUNDS"); do
    for s in "${SCENES[@]}"; do
        echo "== round $r/$ROUNDS: $s" >&2
        run_yard "$WORK/yard-$s-$r.txt"
        run_game "$WORK/game-$s-$r.txt" "${ARGS[$s]}"
    done
    # the menu left alone at the default rate, for the idle CPU, against the CPU of a busy frame: the
    # yardstick's, from two runs of different lengths (so its start-up drops out)
    echo "== round $r/$ROUNDS: idle menu at 60 Hz, the yardstick's CPU" >&2
    data="$WORK/data-idle-$r"
    dotnet "$GAME" --bench --frames 360 --mute --data-dir "$data" 2>/dev/null > "$WORK/idle-$r.txt"
    rm -rf "$data"
    cpu_of "$WORK/yard-cpu-short-$r.txt" dotnet "$YARD" 200
    cpu_of "$WORK/yard-cpu-long-$r.txt" dotnet "$YARD" 800
done

python3 - "$WORK" "$ROUNDS" "${SCENES[@]}" <<'PY'
import re, statistics, sys
work, rounds, scenes = sys.argv[1], int(sys.argv[2]), sys.argv[3:]

def read(path):
    return open(path).read()

def num(pattern, text, path):
    m = re.search(pattern, text)
    if not m:
        sys.exit(f"compare: '{pattern}' not found in {path}:\n{text}")
    return float(m.group(1))

def yard(path):
    t = read(path)
    return dict(first=num(r"first frame (\d+) ms", t, path), p99=num(r"p99=([\d.]+)ms", t, path),
                ws=num(r"peak_ws=(\d+)MB", t, path))

def game(path):
    t = read(path)
    return dict(first=num(r"start-up to first frame [\d.]+ ms since Main, ([\d.]+) ms since process start", t, path),
                worst=num(r"worst frame after the first ([\d.]+) ms", t, path),
                p99=num(r"p99 ([\d.]+)", t, path),
                ws=num(r"peak working set ([\d.]+) MB", t, path),
                step=num(r"game step ([\d.]+)", t, path), draw=num(r"drawing ([\d.]+)\)", t, path),
                cpu=num(r"CPU per frame ([\d.]+) ms", t, path))

med = statistics.median
rows = []
for s in scenes:
    ys = [yard(f"{work}/yard-{s}-{r}.txt") for r in range(1, rounds + 1)]
    gs = [game(f"{work}/game-{s}-{r}.txt") for r in range(1, rounds + 1)]
    rows.append((s,
                 med(g["first"] / y["first"] for g, y in zip(gs, ys)),
                 med(g["worst"] / y["p99"] for g, y in zip(gs, ys)),
                 med(g["p99"] / y["p99"] for g, y in zip(gs, ys)),
                 med(g["ws"] / y["ws"] for g, y in zip(gs, ys)),
                 med(g["step"] for g in gs), med(g["draw"] for g in gs)))
idle = med(num(r"CPU per frame ([\d.]+) ms", read(f"{work}/idle-{r}.txt"), "idle") for r in range(1, rounds + 1))
busy = med((float(read(f"{work}/yard-cpu-long-{r}.txt")) - float(read(f"{work}/yard-cpu-short-{r}.txt"))) * 1000.0 / 600.0
           for r in range(1, rounds + 1))

import os
print(f"medians of {rounds} interleaved rounds, ratios game / yardstick"
      + (", every start without kept pictures" if os.environ.get("COLD") else ", pictures kept from an earlier start"))
print()
print("| scene | first frame | worst frame / p99 | p99 / p99 | peak working set | B/frame (step + draw) |")
print("|---|---|---|---|---|---|")
for s, first, worst, p99, ws, step, draw in rows:
    print(f"| {s} | {first:.2f}× | {worst:.2f}× | {p99:.2f}× | {ws:.2f}× | {step:.1f} + {draw:.1f} |")
print()
print("medians, absolute (game | yardstick): first frame ms, worst or p99 ms, peak working set MB")
for s in scenes:
    ys = [yard(f"{work}/yard-{s}-{r}.txt") for r in range(1, rounds + 1)]
    gs = [game(f"{work}/game-{s}-{r}.txt") for r in range(1, rounds + 1)]
    print(f"  {s}: {med(g['first'] for g in gs):.0f} | {med(y['first'] for y in ys):.0f}, "
          f"{med(g['worst'] for g in gs):.1f} | {med(y['p99'] for y in ys):.1f}, {med(g['ws'] for g in gs):.0f} | {med(y['ws'] for y in ys):.0f}")
print()
print(f"idle menu at 60 Hz: {idle:.2f} ms CPU per frame = {idle / busy:.2f}× a busy frame (the yardstick's, uncapped: {busy:.2f} ms)")
PY
