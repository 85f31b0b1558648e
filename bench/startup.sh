#!/usr/bin/env bash
# Start-up figures of the game, side by side in one sitting: `startupMs` (process start to the end of
# the first drawn frame) of the menu and of mode-3 level 1 at 720p; the splash at 1280x720, 2560x1080
# and 3840x2160 with its opening ad closed, giving `startupMs` and the longest frame after the first
# (the splash-to-menu switch); and the headless 60 s drive (bench/drive-60s.jsonl): the whole process's
# wall time and the loop's. Each figure is the median of RUNS runs; the commands take turns run by run.
# Every command keeps its own data folders, warmed by one unmeasured run (as a returning player's).
# Usage: xvfb-run -a -s "-screen 0 3840x2160x24" bench/startup.sh [runs] [command ...]
#   a command is how to start the game, e.g. "dotnet src/App/bin/Release/net10.0/parking.dll" (the
#   default) or "out/parking" (.ci/parking's ReadyToRun publish), or another checkout's build.
# ONLY=menu|gameplay|splash|headless runs one group.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
shift || true
commands=("$@")
[ ${#commands[@]} -gt 0 ] || commands=("dotnet src/App/bin/Release/net10.0/parking.dll")
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
printf '{"t": 13.6, "key": "Escape", "down": true}\n{"t": 13.85, "key": "Escape", "down": false}\n' > "$out/close-ad.jsonl"
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"

one() { # index name args...: one run, appends "startupMs longestMs processMs loopMs" to the figures file
  local i=$1 name=$2
  shift 2
  local data="$out/data-$i-$name" stats="$out/stats.json" t0 t1
  t0=$(date +%s%N)
  ${commands[$i]} --data-dir "$data" --stats "$stats" --log-level error "$@" >/dev/null 2>&1
  t1=$(date +%s%N)
  python3 - "$stats" $(((t1 - t0) / 1000000)) >> "$out/$i-$name" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))
print(s["startupMs"], s.get("longestFrame", {}).get("ms", -1), sys.argv[2], round(s["wallSeconds"] * 1000, 1))
PY
}

scenario() { # name args...
  local name=$1
  shift
  [ -z "${ONLY:-}" ] || [[ "$name" == "$ONLY"* ]] || return 0
  for i in "${!commands[@]}"; do one "$i" "$name" "$@"; : > "$out/$i-$name"; done # warm-up run, not counted
  for ((r = 0; r < runs; r++)); do for i in "${!commands[@]}"; do one "$i" "$name" "$@"; done; done
  for i in "${!commands[@]}"; do
    python3 - "$name" "${commands[$i]}" "$out/$i-$name" <<'PY'
import statistics, sys
rows = [list(map(float, l.split())) for l in open(sys.argv[3]) if l.strip()]
med = [statistics.median(c) for c in zip(*rows)]
name, cmd = sys.argv[1], sys.argv[2]
if name.startswith("headless"):
    print(f"{name:>18}  {cmd}: process {med[2]:7.0f} ms ({60000 / med[2]:5.0f}x)  loop {med[3]:6.0f} ms ({60000 / med[3]:5.0f}x)  startup {med[0]:5.0f} ms")
elif name.startswith("splash"):
    print(f"{name:>18}  {cmd}: startupMs {med[0]:6.0f}  longest frame after the first {med[1]:6.1f} ms (max of runs {max(r[1] for r in rows):.1f})")
else:
    print(f"{name:>18}  {cmd}: startupMs {med[0]:6.0f}  (runs: {' '.join(str(round(r[0])) for r in rows)})")
PY
  done
}

scenario menu-720p --scene 1 --frames 3
scenario gameplay-720p --scene 2 --mode 3 --level 1 --frames 3
scenario splash-1280x720 --scene 0 --window 1280x720 --seconds 14.5 --input "$out/close-ad.jsonl"
scenario splash-2560x1080 --scene 0 --window 2560x1080 --seconds 14.5 --input "$out/close-ad.jsonl"
scenario splash-3840x2160 --scene 0 --window 3840x2160 --seconds 14.5 --input "$out/close-ad.jsonl"
scenario headless-drive-60s --headless --scene 2 --mode 3 --level 1 --input bench/drive-60s.jsonl --seconds 60
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
