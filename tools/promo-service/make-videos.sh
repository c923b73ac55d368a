#!/usr/bin/env bash
# Makes the example service's two short videos with ffmpeg (4 s, 320x180; one with sound, one
# without) and writes catalogue.json with their exact sizes. Run it again after changing a video.
set -euo pipefail
cd "$(dirname "$0")"
font=$(fc-match -f '%{file}' 'DejaVu Sans:bold' 2>/dev/null || echo /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf)
q=(-hide_banner -loglevel error -y)

# Sky Stacker: planks stack up under a sky while the next one drops; a little arpeggio plays.
stack=""
for i in 0 1 2 3 4 5 6; do
  y=$((160 - 14 * i)); x=$((127 + (i % 2) * 6)); at=$(awk "BEGIN{print $i*0.5+0.5}")
  stack+=",drawbox=x=$x:y=$y:w=64:h=12:color=0xC8894B:t=fill:enable='gte(t,$at)'"
  stack+=",drawbox=x=$x:y=$((y + 9)):w=64:h=3:color=0x8B5A2B:t=fill:enable='gte(t,$at)'"
done
ffmpeg "${q[@]}" -f lavfi -i "gradients=s=320x180:c0=0x3D8BFF:c1=0xCDEBFF:nb_colors=2:speed=0.02:r=24:d=4" \
  -f lavfi -i "color=c=0xFF8C42:s=64x12:r=24:d=4" \
  -f lavfi -i "aevalsrc='0.25*sin(2*PI*t*(440*pow(2,floor(mod(t*4,4))*4/12)))*exp(-6*mod(t,0.25))':s=44100:d=4" \
  -filter_complex "[0]drawbox=x=0:y=172:w=320:h=8:color=0x2E86DE:t=fill$stack[bg];[bg][1]overlay=x=130+3*sin(t*9):y='mod(t*2,1)*(150-14*floor(t*2))-12'[m];[m]drawtext=fontfile=$font:text='SKY STACKER':fontsize=30:fontcolor=0xFFD23F:borderw=3:bordercolor=0x1D2B53:x=(w-tw)/2:y=14[v]" \
  -map "[v]" -map 2 -c:v libx264 -preset veryslow -crf 32 -pix_fmt yuv420p -c:a aac -b:a 48k \
  -movflags +faststart -shortest -map_metadata -1 -fflags +bitexact videos/sky-stacker.mp4

# Harbor Hop: a busy harbour of gold boats on blue water, no sound.
ffmpeg "${q[@]}" -f lavfi -i "life=s=80x45:mold=10:r=12:ratio=0.3:seed=7:death_color=#1D2B53:life_color=#FFD23F:mold_color=#2E86DE" \
  -vf "scale=320:180:flags=neighbor,fps=24,drawtext=fontfile=$font:text='HARBOR HOP':fontsize=30:fontcolor=white:borderw=3:bordercolor=0x1D2B53:x=(w-tw)/2:y=h-th-16" \
  -t 4 -c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -movflags +faststart -map_metadata -1 -fflags +bitexact videos/harbor-hop.mp4

size() { stat -c %s "$1" 2>/dev/null || stat -f %z "$1"; }
cat > catalogue.json <<JSON
{
  "done": true,
  "data": [
    {
      "id": 1,
      "title": "Sky Stacker",
      "video_url": "videos/sky-stacker.mp4",
      "video_filename": "sky-stacker.mp4",
      "video_filesize": $(size videos/sky-stacker.mp4),
      "video_mime_type": "video/mp4",
      "video_width": 320,
      "video_height": 180,
      "app_url": "https://example.com/games/sky-stacker",
      "identifier": "com.example.skystacker",
      "analytics_url": "stats/tap?game=sky-stacker",
      "modified_date": "2025-06-01 10:00:00"
    },
    {
      "id": 2,
      "title": "Harbor Hop",
      "video_url": "videos/harbor-hop.mp4",
      "video_filename": "harbor-hop.mp4",
      "video_filesize": $(size videos/harbor-hop.mp4),
      "video_mime_type": "video/mp4",
      "video_width": 320,
      "video_height": 180,
      "app_url": "https://example.com/games/harbor-hop",
      "identifier": "com.example.harborhop",
      "analytics_url": "stats/tap?game=harbor-hop",
      "modified_date": "2025-06-01 10:00:00"
    },
    {
      "id": 3,
      "title": "Plank Racers",
      "video_url": "videos/plank-racers.mp4",
      "video_filename": "plank-racers.mp4",
      "video_filesize": 1,
      "video_mime_type": "video/mp4",
      "video_width": 320,
      "video_height": 180,
      "app_url": "https://example.com/games/plank-racers",
      "identifier": "com.plankracers.game",
      "analytics_url": "stats/tap?game=plank-racers",
      "modified_date": "2025-06-01 10:00:00"
    }
  ]
}
JSON
ls -l videos catalogue.json
