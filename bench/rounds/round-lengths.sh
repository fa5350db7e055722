#!/usr/bin/env bash
# Round lengths by stored level, from bot-played fights: for each level a fresh data folder holding only
# "_onLevel", a headless autoplayed run from the practice scene, and the seconds of every round it played.
#   bench/rounds/round-lengths.sh [GAME_SECONDS] [LEVELS...]     (defaults: 900, 1 5 10 20 50 100)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
seconds="${1:-900}"; shift || true
levels=("$@"); [ ${#levels[@]} -gt 0 ] || levels=(1 5 10 20 50 100)
dotnet build "$root/src/Ringline" -c Release -v q -nologo >/dev/null
program="$root/src/Ringline/bin/Release/net10.0/ringline"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
for level in "${levels[@]}"; do
  for seed in 1 2 3; do
    dir="$work/$level-$seed"; mkdir -p "$dir"
    sqlite3 "$dir/progress.db" "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL CHECK (type IN ('int', 'float')), int_value INTEGER, float_bits INTEGER); INSERT INTO progress VALUES ('_onLevel', 'int', $level, NULL);"
    "$program" --data-dir "$dir" --headless --autoplay --seed "$seed" --quit-after "$seconds" --bench > "$dir/bench.json" &
  done
done
wait
python3 - "$work" "${levels[@]}" <<'PY'
import json, sys, os, statistics
work, levels = sys.argv[1], sys.argv[2:]
print(f"{'level':>6}  {'rounds':>6}  {'min s':>6}  {'median s':>8}  {'max s':>6}  won/lost rounds")
for level in levels:
    secs, won, lost = [], 0, 0
    for seed in (1, 2, 3):
        r = json.load(open(os.path.join(work, f"{level}-{seed}", "bench.json")))
        # Only the fights at the stored level: the first two rounds are always of the first level played.
        secs += r["round_seconds"][:2]
        won += r["round_winners"][:2].count("player"); lost += r["round_winners"][:2].count("opponent")
    if secs:
        print(f"{level:>6}  {len(secs):>6}  {min(secs):6.1f}  {statistics.median(secs):8.1f}  {max(secs):6.1f}  {won}/{lost}")
    else:
        print(f"{level:>6}  no round ended in the run")
PY
