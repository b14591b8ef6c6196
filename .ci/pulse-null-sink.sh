#!/usr/bin/env bash
# Starts a private PulseAudio server with one null sink ("vsink", 48 kHz stereo) under a scratch folder,
# so that the sound tests can play and record real audio on a machine without a sound card.
#
#   eval "$(.ci/pulse-null-sink.sh)"     # exports PULSE_SERVER (and the server's pid and folder)
#   ...run the tests...
#   kill "$CURBSIDE_PULSE_PID"           # when done
#
# Installs Debian's pulseaudio and pulseaudio-utils when they are missing and it runs as root. When
# PulseAudio cannot be had it prints nothing to eval (the sound tests then report themselves skipped).
# Everything it says besides the export lines goes to stderr.
set -uo pipefail

say() { printf 'pulse-null-sink: %s\n' "$*" >&2; }
have() { command -v "$1" >/dev/null 2>&1; }

missing=()
have pulseaudio || missing+=(pulseaudio)
{ have parec && have pactl; } || missing+=(pulseaudio-utils)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && have apt-get; then
    say "installing ${missing[*]}"
    apt-get update -qq >&2 &&
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&2 ||
      say "could not install ${missing[*]}"
  else
    say "missing ${missing[*]} (install them as root, or run this as root)"
  fi
fi
if ! have pulseaudio || ! have parec || ! have pactl; then
  say "PulseAudio is not available; the sound tests will be skipped"
  exit 0
fi

dir=$(mktemp -d "${TMPDIR:-/tmp}/curbside-pulse.XXXXXX")
mkdir -p "$dir/home" "$dir/run/pulse"
chmod 700 "$dir/run" "$dir/run/pulse"
socket="$dir/run/pulse/native"

# The server's own environment points everything it writes into the scratch folder. Its output goes to a
# log file, so that it does not hold the pipe of "$(...)" open.
(
  export HOME="$dir/home" XDG_RUNTIME_DIR="$dir/run" PULSE_RUNTIME_PATH="$dir/run/pulse" XDG_CONFIG_HOME="$dir/home/.config"
  unset PULSE_SERVER
  exec setsid pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --disallow-exit \
    -L "module-native-protocol-unix auth-anonymous=1 socket=$socket" \
    -L "module-null-sink sink_name=vsink rate=48000 channels=2" \
    </dev/null >"$dir/pulseaudio.log" 2>&1
) &
pid=$!

ready=0
for _ in $(seq 1 100); do
  if PULSE_SERVER="unix:$socket" pactl info >/dev/null 2>&1; then
    ready=1
    break
  fi
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
if [ "$ready" -ne 1 ]; then
  say "the PulseAudio server did not start; its log:"
  cat "$dir/pulseaudio.log" >&2
  kill "$pid" 2>/dev/null
  exit 0
fi

PULSE_SERVER="unix:$socket" pactl set-default-sink vsink >&2
say "PulseAudio $(PULSE_SERVER="unix:$socket" pactl info 2>/dev/null | sed -n 's/^Server Version: //p') on unix:$socket, default sink vsink, pid $pid"
printf 'export PULSE_SERVER=%q\n' "unix:$socket"
printf 'export CURBSIDE_PULSE_PID=%q\n' "$pid"
printf 'export CURBSIDE_PULSE_DIR=%q\n' "$dir"
