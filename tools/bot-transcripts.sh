#!/usr/bin/env bash
# Plays both bots on five seeds each (classic modes 8, 10, 9 and 11, and the slide-drop game) in a
# window under Xvfb and writes what each bot printed to OUTDIR/<game>-<seed>.txt, so two builds can be
# compared line for line:   tools/bot-transcripts.sh /tmp/before && ... && tools/bot-transcripts.sh /tmp/after
#   diff -r /tmp/before /tmp/after
# Every run starts on a fresh data folder; only the bot's own "autoplay:" lines are kept.
set -euo pipefail
out=${1:?usage: tools/bot-transcripts.sh OUTDIR [FRAMES]}
frames=${2:-6000}
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
dotnet build "$root/src/Quillet.Desktop" -c Release -v q -nologo >/dev/null
exe="$root/src/Quillet.Desktop/bin/Release/net10.0/Quillet.Desktop"
[ -x "$exe" ] || exe="dotnet $root/src/Quillet.Desktop/bin/Release/net10.0/Quillet.Desktop.dll"
# the software renderer under Xvfb would start a thread per core in every window: one is plenty here
export LP_NUM_THREADS=1
jobs=${BOT_JOBS:-4}
run() { # name, args...
  local name=$1; shift
  local data; data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 720x1280x24" $exe --data-dir "$data" --autoplay --speed 8 --fps 0 --frames "$frames" --mute "$@" 2>/dev/null \
    | grep '^autoplay:' > "$out/$name.txt" || true
  rm -rf "$data"
  printf '%s: %s lines\n' "$name" "$(wc -l < "$out/$name.txt")"
}
for seed in 1 2 3 4 5; do
  mode=$(( seed == 2 ? 10 : seed == 3 ? 9 : seed == 4 ? 11 : 8 ))
  # at most $jobs windows at a time (BOT_JOBS): the machine is shared
  while (( $(jobs -rp | wc -l) >= jobs )); do wait -n; done
  run "classic-m$mode-s$seed" --scene GamePlay --mode "$mode" --seed "$seed" &
  while (( $(jobs -rp | wc -l) >= jobs )); do wait -n; done
  run "drop-s$seed" --scene Vantrel --seed "$seed" &
done
wait
