# shellcheck shell=bash
# Sourced by the test script: starts a private PulseAudio server with a null sink, so the sound tests can
# record what the game plays (the monitor of the sink), and points every child process at it.
# Where PulseAudio cannot be had, nothing is started and the sound tests report themselves skipped.
# Call korrins_audio_env_stop when the tests are done.

korrins_audio_env_start() {
  if ! command -v pulseaudio >/dev/null 2>&1 || ! command -v pactl >/dev/null 2>&1; then
    echo "audio-env: PulseAudio is not available; the sound tests will be skipped" >&2
    return 0
  fi

  KORRINS_PULSE_DIR=$(mktemp -d "${TMPDIR:-/tmp}/korrins-pulse.XXXXXX")
  if ! XDG_RUNTIME_DIR="$KORRINS_PULSE_DIR" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
      --load=module-native-protocol-unix --load="module-null-sink sink_name=nullsink" >/dev/null 2>&1; then
    echo "audio-env: PulseAudio did not start" >&2
    rm -rf "$KORRINS_PULSE_DIR"
    unset KORRINS_PULSE_DIR
    return 0
  fi
  export PULSE_SERVER="unix:$KORRINS_PULSE_DIR/pulse/native"
  export PULSE_SINK=nullsink
  local i
  for i in $(seq 1 50); do
    pactl info >/dev/null 2>&1 && return 0
    sleep 0.1
  done
  echo "audio-env: PulseAudio started but does not answer" >&2
  return 0
}

korrins_audio_env_stop() {
  [ -n "${KORRINS_PULSE_DIR:-}" ] || return 0
  XDG_RUNTIME_DIR="$KORRINS_PULSE_DIR" pulseaudio --kill >/dev/null 2>&1 || true
  # The server may still be writing its files as it goes; a folder left in the temporary area is harmless.
  local i
  for i in 1 2 3 4 5; do
    rm -rf "$KORRINS_PULSE_DIR" 2>/dev/null && break
    sleep 0.2
  done
  unset KORRINS_PULSE_DIR PULSE_SERVER PULSE_SINK
}

korrins_audio_env_start
