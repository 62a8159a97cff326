#!/usr/bin/env bash
# Kills the desktop game (SIGKILL) while it saves, round after round, and checks after every kill that the next
# Continue plays a whole save: the one before the kill or the one being written, never a mix of the two.
#
#   tools/kill-during-saves.sh [ROUNDS] [DATA_DIR]
#
# Each round continues slot 1, makes a few moves and chooses Save and quit. The same round is first played to
# its end on a copy of the saves, which gives the new save's grid; then it is played on the saves themselves and
# killed up to 60 ms after the game starts writing. A headless Continue then dumps the grid, which must
# be the old grid or the new one. Not part of `dotnet test`: it takes a few seconds a round.
set -euo pipefail
rounds=${1:-20}
data=${2:-$(mktemp -d /tmp/tavorine-kill.XXXXXX)}
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build -c Release src/Tavorine.Desktop -v quiet -nologo >/dev/null
game=(dotnet "src/Tavorine.Desktop/bin/Release/net10.0/Tavorine.Desktop.dll" --headless --seed 7)

title="wait:200,interact,wait:30,interact,wait:30"           # past the splash, Play
new_game="$title,interact,wait:30,interact,wait:200"          # New game in slot 1, then start
continue="$title,interact,wait:200"                           # Continue slot 1
save_quit="pause,wait:20,down,wait:3,down,wait:3,down,wait:3,interact,wait:90"
moves=("right,up" "left,down,down" "up,right,right" "down,left" "right,right,up,left")

# the grid a Continue of slot 1 plays in: the contents by cell and the hero's cell
grid() {
  "${game[@]}" --data-dir "$1" --input "$continue" --dump "$1/dump.json" >/dev/null 2>&1
  python3 - "$1/dump.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
cells = sorted((c["x"], c["y"], c["content"] or "") for c in d["cells"] if c["content"])
print(json.dumps({"scene": d["scene"], "hero": d["hero"], "contents": cells}))
PY
}

echo "saves in $data"
rm -rf "$data/blobs"
"${game[@]}" --data-dir "$data" --input "$new_game,right,$save_quit" >/dev/null 2>&1
old=$(grid "$data")
olds=0; news=0
for ((r = 1; r <= rounds; r++)); do
  script="$continue,${moves[r % ${#moves[@]}]},$save_quit"
  copy=$(mktemp -d /tmp/tavorine-kill-copy.XXXXXX)
  cp -r "$data/blobs" "$copy/"
  "${game[@]}" --data-dir "$copy" --input "$script" >/dev/null 2>&1
  new=$(grid "$copy")
  rm -rf "$copy"

  trace="$data/trace.txt"
  rm -f "$trace"
  "${game[@]}" --data-dir "$data" --input "$script" --trace "$trace" >/dev/null 2>&1 &
  pid=$!
  disown "$pid"
  # up to 60 ms after the save's first write is issued, the process is gone
  delay=$(python3 -c "import random; print(random.uniform(0, 0.06))")
  python3 - "$trace" "$pid" "$delay" <<'PY'
import os, signal, sys, time
trace, pid, delay = sys.argv[1], int(sys.argv[2]), float(sys.argv[3])
deadline = time.time() + 60
while time.time() < deadline:
    try:
        if "SAVING:" in open(trace).read():
            break
    except FileNotFoundError:
        pass
    time.sleep(0.0005)
time.sleep(delay)
try:
    os.kill(pid, signal.SIGKILL)
except ProcessLookupError:
    pass
PY
  while kill -0 "$pid" 2>/dev/null; do sleep 0.05; done

  now=$(grid "$data")
  if [[ "$now" == "$old" ]]; then olds=$((olds + 1)); verdict="old save"
  elif [[ "$now" == "$new" ]]; then news=$((news + 1)); verdict="new save"
  else
    echo "round $r: killed $delay s into the save, the next Continue is neither the old save nor the new one" >&2
    echo "  old: $old" >&2; echo "  new: $new" >&2; echo "  now: $now" >&2
    ls -l "$data/blobs" >&2
    exit 1
  fi
  [[ "$old" == "$new" ]] && verdict="$verdict (the round changed nothing)"
  echo "round $r: killed ${delay:0:5} s into the save -> $verdict"
  old=$now
done
echo "$rounds kills: $olds continued the old save, $news the new one, none a mix"
