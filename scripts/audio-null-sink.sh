#!/usr/bin/env bash
# Plays a run into a private PulseAudio null sink in a window under Xvfb, records the sink's monitor,
# and lines the recording up with the song exported by --export-song (cross-correlation) to measure the
# output's latency and how far the song clock is from what the sink really played.
# Not part of CI: it starts its own sound server. Needs pulseaudio, parec, xvfb-run and python3.
#
#   scripts/audio-null-sink.sh [SONG] [SECONDS]
set -euo pipefail
song=${1:-0}
seconds=${2:-40}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/floatline-null-sink.XXXXXX)
pulse_pid=""
rec_pid=""
cleanup() {
    [[ -n "$rec_pid" ]] && kill "$rec_pid" 2>/dev/null || true
    [[ -n "$pulse_pid" ]] && kill "$pulse_pid" 2>/dev/null || true
}
trap cleanup EXIT

cat > "$work/default.pa" <<PA
load-module module-null-sink sink_name=floatline rate=44100
set-default-sink floatline
load-module module-native-protocol-unix socket=$work/native auth-anonymous=1
PA
HOME="$work" XDG_RUNTIME_DIR="$work" pulseaudio -n -F "$work/default.pa" --exit-idle-time=-1 \
    --daemonize=no --use-pid-file=no > "$work/pulse.log" 2>&1 &
pulse_pid=$!
export PULSE_SERVER="unix:$work/native"
for _ in $(seq 50); do pactl info > /dev/null 2>&1 && break; sleep 0.1; done
pactl info > /dev/null || { echo "PulseAudio did not start; see $work/pulse.log" >&2; exit 1; }

dotnet build -m:3 -v q "$root/src/Floatline" > "$work/build.log" 2>&1 || { echo "build failed; see $work/build.log" >&2; exit 1; }
game="$root/src/Floatline/bin/Debug/net10.0/Floatline.dll"
dotnet "$game" --export-song "$song" "$work/song.wav" --data-dir "$work/data"

python3 "$root/scripts/audio-null-sink.py" record "$work" &
rec_pid=$!
sleep 0.5
xvfb-run -a dotnet "$game" --data-dir "$work/data" --song "$song" --autoplay --no-msaa \
    --quit-after "$seconds" --audio-log "$work/clock.log" 2> "$work/game.err" || true
sleep 0.5
kill -INT "$rec_pid" 2>/dev/null || true
wait "$rec_pid" 2>/dev/null || true
rec_pid=""
python3 "$root/scripts/audio-null-sink.py" analyse "$work"
echo "files in $work"
