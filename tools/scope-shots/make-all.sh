#!/usr/bin/env bash
# Makes the seven pictures through the scope (one per gameplay scene) in docs/screenshots/, in a
# 1280x720 window. Uses $DISPLAY when it is set, else runs each under xvfb-run.
# Usage: tools/scope-shots/make-all.sh [SCENE...]   (default: all seven)
set -euo pipefail
cd "$(dirname "$0")/../.."
mkdir -p docs/screenshots
dotnet build src/Tarnwick.Desktop -c Release -v quiet -nologo >/dev/null
scenes=("$@")
if [ ${#scenes[@]} -eq 0 ]; then
  scenes=(Gameplay_Theam_1 Gameplay_Theam_2 Gameplay_Theam_3 Gameplay_Theam_4 Gameplay_Theam_5 BonusLevel Gameplay_Theam_6)
fi
failed=0
for scene in "${scenes[@]}"; do
  data=$(mktemp -d)
  cmd=(dotnet run --project src/Tarnwick.Desktop -c Release --no-build -- --data-dir "$data" --ad-fill none
       --script "tools/scope-shots/$scene.scenario")
  if [ -n "${DISPLAY:-}" ]; then
    "${cmd[@]}" || failed=1
  else
    xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" || failed=1
  fi
  rm -rf "$data"
done
exit $failed
