#!/usr/bin/env bash
# Makes the demo's two start-up videos with ffmpeg when they are missing (they are generated, never committed):
# the logo video (1.5 s) and the publicity video (2 s), small H.264 files with a tone for their sound.
# Usage: demo-videos.sh [folder]   (default: content/demo/video)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/content/demo/video}"
command -v ffmpeg >/dev/null 2>&1 || { echo "demo-videos: ffmpeg is missing; the demo runs without its videos" >&2; exit 0; }
mkdir -p "$out"
font=/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf
text() { [ -f "$font" ] && echo ",drawtext=fontfile=$font:text='$1':fontsize=48:fontcolor=white:x=(w-tw)/2:y=(h-th)/2" || true; }
make() {
  local file="$out/$1" video="$2" seconds="$3" tone="$4"
  [ -s "$file" ] && return 0
  ffmpeg -v error -y -f lavfi -i "$video" -f lavfi -i "sine=frequency=$tone:duration=$seconds:sample_rate=48000" \
    -t "$seconds" -c:v libx264 -preset veryfast -pix_fmt yuv420p -c:a aac -b:a 32k -shortest -f mp4 "$file.part"
  mv "$file.part" "$file"
}
make PraVik-LOGO2.mp4 "color=c=0x10254a:s=568x320:r=30:d=1.5$(text '派维克游戏')" 1.5 660
make video_kelvoroPublicity.mp4 "testsrc2=s=568x320:r=30:d=2$(text '群侠')" 2 440
