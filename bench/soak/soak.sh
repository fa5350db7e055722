#!/usr/bin/env bash
# Long-play memory soak: a day of headless autoplay (1/60 s frames, as fast as the machine goes) in a fresh
# data folder, then the resident memory and thread count at 30 minutes, 2, 8 and 24 hours of game time.
#   bench/soak/soak.sh [GAME_SECONDS] [SEED]      (defaults: 86400, 7)
# The whole bench JSON is kept in bench/soak/last-run.json; a run of 86400 s takes about a quarter of an hour.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
seconds="${1:-86400}"
seed="${2:-7}"
dotnet build "$root/src/Ringline" -c Release -v q -nologo >/dev/null
program="$root/src/Ringline/bin/Release/net10.0/ringline"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
started=$(date +%s)
"$program" --data-dir "$data" --headless --autoplay --seed "$seed" --quit-after "$seconds" --bench > "$here/last-run.json"
echo "wall clock: $(( $(date +%s) - started )) s for $seconds s of game time; log $(stat -c %s "$data/ringline.log") bytes"
python3 - "$here/last-run.json" <<'PY'
import json, sys
report = json.load(open(sys.argv[1]))
samples = report["memory"]
print(f"{'game time':>10}  {'rss MB':>8}  {'heap MB':>8}  threads")
for s in samples:
    t = s["game_seconds"]
    mark = f"{t/3600:g} h" if t >= 3600 else f"{t/60:g} min"
    print(f"{mark:>10}  {s['rss_mb']:8.1f}  {s['heap_mb']:8.1f}  {s['threads']:7d}")
base = next((s for s in samples if s["game_seconds"] >= 1800), None)
if base:
    rss = [s["rss_mb"] for s in samples if s["game_seconds"] >= 1800]
    threads = {s["threads"] for s in samples if s["game_seconds"] >= 1800}
    print(f"after 30 min: rss {min(rss):.1f}..{max(rss):.1f} MB ({(min(rss)/base['rss_mb']-1)*100:+.1f}% .. {(max(rss)/base['rss_mb']-1)*100:+.1f}%), threads {sorted(threads)}")
print(f"rounds {report['rounds_played']}, levels won {report['levels_won']}, lost {report['levels_lost']}, exceptions {report['exceptions']}, log errors {report['log_errors']}, peak {report['peak_working_set_mb']} MB")
PY
