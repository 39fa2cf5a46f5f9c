#!/usr/bin/env bash
# Makes the demo's generated art (characters, arena, sky, lightmap, battle scene, the skills' takes, effects, sounds
# and interface, the music; the main screen's pictures, named art_*, in the interface bundle) with the ArtGen tool,
# which must be built; files whose bytes have not changed are left alone. They are generated, never committed.
# Usage: demo-art.sh [battle folder [audio folder [interface folder]]]
#   (default: content/demo/bundles/battle, .../audio and .../ui_common)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/content/demo/bundles/battle}"
audio="${2:-$root/content/demo/bundles/audio}"
ui="${3:-$root/content/demo/bundles/ui_common}"
dotnet "$root/tools/ArtGen/bin/${QX_CONFIGURATION:-Release}/net10.0/ArtGen.dll" "$out" "$audio" "$ui" >/dev/null
