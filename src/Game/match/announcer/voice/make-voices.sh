#!/usr/bin/env bash
# Renders the announcer's Persian lines with espeak-ng's Persian voice, 22.05 kHz mono 16-bit WAV.
# Reproducible: same espeak-ng version, same files. Run from any folder: ./make-voices.sh
set -euo pipefail
cd "$(dirname "$0")"
command -v espeak-ng >/dev/null || { echo "needs espeak-ng (apt-get install -y espeak-ng)"; exit 1; }
say() { # file, pitch, speed, text
  espeak-ng -v fa -p "$2" -s "$3" -a 180 -w "$1.wav" "$4"
}
say START_GAME     55 150 "بازی شروع شد"
say YOUR_TURN      60 155 "نوبت توئه"
say OPPONENT_TURN  45 150 "نوبت حریفه"
say TIME_REMAINING 65 175 "عجله کن، وقت داره تموم میشه"
say EXTRA_MOVE     70 160 "حرکت اضافه"
say TIME_UP        50 145 "وقت تموم شد"
say END_GAME       45 140 "پایان بازی"
say WINNER         75 150 "آفرین! تو بردی"
say LOSER          40 135 "این دفعه باختی"
