#!/usr/bin/env bash
# Makes the pictures of the combat marks (docs/screenshots/hud_*.png) on snow and at night, in a
# 1280x720 window. Uses $DISPLAY when it is set, else runs each under xvfb-run.
# Usage: tools/hud-shots/make-all.sh [MISSION...]   (default: 5 and 42)
set -euo pipefail
cd "$(dirname "$0")/../.."
mkdir -p docs/screenshots
dotnet build src/Tarnwick.Desktop -c Release -v quiet -nologo >/dev/null
missions=("$@")
if [ ${#missions[@]} -eq 0 ]; then
  missions=(5 42)
fi
failed=0
for mission in "${missions[@]}"; do
  data=$(mktemp -d)
  cmd=(dotnet run --project src/Tarnwick.Desktop -c Release --no-build -- --data-dir "$data" --ad-fill none
       --script "tools/hud-shots/mission_$mission.scenario")
  if [ -n "${DISPLAY:-}" ]; then
    "${cmd[@]}" || failed=1
  else
    xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" || failed=1
  fi
  rm -rf "$data"
done
exit $failed
