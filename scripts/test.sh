#!/usr/bin/env bash
# Sets up what is missing, builds everything (benchmarks included, not run) and runs the whole test suite.
# The windowed tests run on the current display, or on a virtual screen started here.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/setup.sh"
qx_install_packages
qx_build
"$QX_ROOT/scripts/demo-videos.sh"
"$QX_ROOT/scripts/demo-art.sh"
qx_ensure_display
dotnet test "$QX_ROOT/QX.sln" -c "${QX_CONFIGURATION:-Release}" --no-build -nologo -v:q \
  --logger "console;verbosity=minimal" "$@"
