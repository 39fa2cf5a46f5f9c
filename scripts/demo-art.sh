#!/usr/bin/env bash
# Makes the demo's generated art (characters, arena, sky, lightmap, battle scene) with the ArtGen tool, which must
# be built; files whose bytes have not changed are left alone. They are generated, never committed.
# Usage: demo-art.sh [folder]   (default: content/demo/bundles/battle)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/content/demo/bundles/battle}"
dotnet "$root/tools/ArtGen/bin/${QX_CONFIGURATION:-Release}/net10.0/ArtGen.dll" "$out" >/dev/null
