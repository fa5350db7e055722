#!/usr/bin/env bash
# Publishes the self-contained linux-x64 build into a temporary folder, checks that it carries what a player
# needs (program, font, licences, icon, desktop entry), and starts it: headless for 5 s of game time, then in
# a virtual display for one screenshot. Exits non-zero on the first thing that is wrong.
set -euo pipefail
cd "$(dirname "$0")/.."

out=$(mktemp -d)
data=$(mktemp -d)
trap 'rm -rf "$out" "$data"' EXIT

dotnet publish src/Ringline -p:PublishProfile=linux-x64 -p:PublishDir="$out/" -v q -nologo >/dev/null
for f in ringline libraylib.so ringline.desktop install-desktop-entry.sh THIRD-PARTY-NOTICES.txt LICENSE-dotnet.txt \
         assets/fonts/DejaVuSans.ttf assets/fonts/DejaVuSans-Bold.ttf assets/fonts/LICENSE-DejaVu.txt assets/icons/ringline.png; do
  if [ ! -e "$out/$f" ]; then echo "check-linux-publish: the published folder lacks $f" >&2; exit 1; fi
done

"$out/ringline" --headless --quit-after 5 --data-dir "$data" --bench > "$data/headless.json"
grep -q '"frames":300' "$data/headless.json" || { echo "check-linux-publish: the headless run did not play 5 s: $(cat "$data/headless.json")" >&2; exit 1; }

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "check-linux-publish: xvfb-run is missing, so the window start was not checked" >&2
  exit 1
fi
xvfb-run -a -s "-screen 0 1280x720x24" "$out/ringline" --quit-after 2 --screenshot "$data/shot.png" --data-dir "$data"
size=$(stat -c %s "$data/shot.png" 2>/dev/null || echo 0)
if [ "$size" -lt 20000 ]; then echo "check-linux-publish: the screenshot is missing or blank ($size bytes)" >&2; exit 1; fi
echo "check-linux-publish: the published linux-x64 build starts headless and in a window (screenshot $size bytes)"
