#!/usr/bin/env bash
# The game heard through a real sink without a sound card: a PulseAudio daemon of our own with a
# null sink, its monitor recorded while the game is played by X input (bench/Quillora.Bench sound).
# Exits 1 if a sound is not heard, the mix clips or it peaks above -3 dBFS.
# Usage: bash bench/sound.sh [--game DLL] [--keep FILE.raw]   (after dotnet build -c Release Quillora.sln)
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -gt 0 ]; then
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# A daemon of our own in a private runtime folder, so a desktop's sound server is left alone.
run=$(mktemp -d)
export XDG_RUNTIME_DIR="$run" PULSE_SERVER="unix:$run/pulse/native" PULSE_COOKIE="$run/cookie"
# 44.1 kHz like the clips, so nothing is resampled between the game and the recording.
pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit -n \
    --load="module-null-sink sink_name=quillora_sink rate=44100 channels=2" \
    --load="module-native-protocol-unix auth-anonymous=1" --log-target=file:"$run/pulse.log" 2>/dev/null &
pa=$!
trap 'kill $pa 2>/dev/null; wait $pa 2>/dev/null; rm -rf "$run"' EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "the sound server did not start:"; cat "$run/pulse.log"; exit 1; }
pactl set-default-sink quillora_sink

xvfb-run -a -s "-screen 0 1280x1024x24" dotnet bench/Quillora.Bench/bin/Release/net10.0/Quillora.Bench.dll sound --sink quillora_sink "$@"
