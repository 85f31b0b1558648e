#!/usr/bin/env bash
# Frame times of the game in the window, side by side in one sitting: shipped levels 1 and 2, a level
# with 300 cones and one with 1,000 cones in view (720p), and level 1 at 1080p. Each figure comes
# from the game's own --stats file of a run with the car standing at the start, or with DRIVE=1 of a run
# that plays bench/drive-60s.jsonl (gas from 0.5 to 5 s, brake from 5 to 8 s; level 2 first presses its
# rain button, as its opening hint asks): the moving frame, where the car's and knocked cones' shadows
# are drawn every frame.
# Usage: [DRIVE=1] xvfb-run -a -s "-screen 0 1920x1080x24" bench/render-levels.sh [seconds] [other checkout ...]
# Other checkouts (for example an older commit in a git worktree) run each scenario right after this
# one, so before and after are measured side by side.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-12}"
shift || true
roots=("$PWD" "$@")
out="$(mktemp -d)"
drive=()
[ "${DRIVE:-0}" = 1 ] && drive=(--input "$PWD/bench/drive-60s.jsonl")
for root in "${roots[@]}"; do dotnet build "$root/src/App" -c Release -v q -nologo >/dev/null; done

cones() { # count columns rows: a grid ahead of the spawn, all in the camera's view
  local n=$1 cols=$2 first=1 objs=""
  for ((i = 0; i < n; i++)); do
    local x z
    x=$(awk -v i="$i" -v c="$cols" 'BEGIN { printf "%.2f", -10 + (i % c) * 20 / (c - 1) }')
    z=$(awk -v i="$i" -v c="$cols" 'BEGIN { printf "%.2f", -36 + int(i / c) * 1.8 }')
    [ $first = 1 ] || objs+=","
    first=0
    objs+="{\"template\": \"cone\", \"pos\": [$x, 0, $z]}"
  done
  printf '{"spawn": {"pos": [0, 0, -45], "yaw": 0}, "ground": {"size": [24, 220]}, "objects": [%s]}\n' "$objs"
}
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
cones 300 15 > "$out/cones300.json"
cones 1000 20 > "$out/cones1000.json"

run() { # name window extra-args...
  local name=$1 window=$2
  shift 2
  for root in "${roots[@]}"; do one "$root" "$name" "$window" "$@"; done
}

one() { # root name window extra-args...
  local root=$1 name=$2 window=$3 label=$2
  shift 3
  [ "$root" = "$PWD" ] || label="$name ($(basename "$root"))"
  [ ${#drive[@]} = 0 ] || label="$label driving"
  dotnet "$root/src/App/bin/Release/net10.0/parking.dll" --scene 2 --window "$window" --seconds "$seconds" --data-dir "$out/data-$name" \
    --stats "$out/$name.json" --log-level error "${drive[@]}" "$@" >/dev/null 2>&1
  python3 - "$label" "$out/$name.json" <<'PY'
import json, sys
s = json.load(open(sys.argv[2]))
f = s["frameMs"]
print(f"{sys.argv[1]:>24}: frame median {f['median']:6.2f} ms  p99 {f['p99']:6.2f} ms  p99.9 {f['p999']:6.2f} ms  "
      f"render {s['stageMs']['render']['median']:6.2f} ms  {s['allocatedBytesPerFrame']} B/frame  startup {s['startupMs']} ms")
PY
}
[ -n "${ONLY:-}" ] && { run "$ONLY" 1280x720 --mode 3 --level 1 --level-file "$out/${ONLY%-720p}.json"; rm -rf "$out"; exit; }
run level1-720p 1280x720 --mode 3 --level 1
if [ ${#drive[@]} = 0 ]; then
  run level2-720p 1280x720 --mode 3 --level 2
else
  # Level 2 opens on its rain hint, which holds the gas until the rain button (top right at 720p) is pressed.
  { echo '{"t": 0.3, "pointer": "down", "x": 1147, "y": 224}'; echo '{"t": 0.35, "pointer": "up", "x": 1147, "y": 224}'
    cat bench/drive-60s.jsonl; } > "$out/drive-level2.jsonl"
  drive=(--input "$out/drive-level2.jsonl")
  run level2-720p 1280x720 --mode 3 --level 2
  drive=(--input "$PWD/bench/drive-60s.jsonl")
fi
run cones300-720p 1280x720 --mode 3 --level 1 --level-file "$out/cones300.json"
run cones1000-720p 1280x720 --mode 3 --level 1 --level-file "$out/cones1000.json"
run level1-1080p 1920x1080 --mode 3 --level 1
rm -rf "$out"
