#!/usr/bin/env bash
# Sets up what is missing, builds, builds the demo content and runs the game.
# Arguments go to the game (for example --headless --frames 120).
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/setup.sh"
qx_install_packages
qx_build
config="${QX_CONFIGURATION:-Release}"
# The demo content built below is the game's read-only content folder unless one is set.
export QX_CONTENTPATH="${QX_CONTENTPATH:-$QX_ROOT/content/build}"
if [ -f "$QX_ROOT/content/demo/content.json" ]; then
  "$QX_ROOT/scripts/demo-videos.sh"
  "$QX_ROOT/scripts/demo-art.sh"
  dotnet "$QX_ROOT/tools/ContentTool/bin/$config/net10.0/ContentTool.dll" build "$QX_ROOT/content/demo" "$QX_ROOT/content/build"
fi
# The demo runs as a developer's device: its debug configuration turns the start-up trace on.
qx_data="${QX_DATAPATH:-${XDG_DATA_HOME:-$HOME/.local/share}/qx}"
if [ ! -f "$qx_data/DebugConfig/debugconfig.txt" ]; then
  mkdir -p "$qx_data/DebugConfig" && echo '{"IsEnableLog": true}' > "$qx_data/DebugConfig/debugconfig.txt"
fi
case " $* " in
  *" --headless "*) ;;
  *) qx_ensure_display ;;
esac
# Release builds publish the game ahead of time into bin/Release/game; other builds run the portable output.
game="$QX_ROOT/src/Game/bin/$config/game/QX"
exec_status=0
if [ -x "$game" ]; then
  "$game" "$@" || exec_status=$?
else
  dotnet "$QX_ROOT/src/Game/bin/$config/net10.0/QX.dll" "$@" || exec_status=$?
fi
exit $exec_status
