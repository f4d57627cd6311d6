#!/usr/bin/env bash
# The play-through in a real window: builds the game (Release) if needed, then plays it under a
# virtual X display of its own (Xvfb) with real pointer input, judging screenshots against
# tests/Window.Tests/references/ and the recorded sound. Skips, saying why, where the tools for
# a display server are missing.
#
#   bash tools/window-tests.sh            play and judge
#   bash tools/window-tests.sh --refresh  play and write new reference pictures where they differ;
#                                         old | new | differences for review in tests/Window.Tests/out/review/
#
# ZORBEL_GAME_ROOT=/path/to/a/copy plays another build of the game (same layout: content/ and
# src/Game/bin/Release/net10.0/), while positions and references still come from this checkout.
# ZORBEL_GAME_EXE=/usr/games/zorbel plays the road on an installed game, started by that command
# with no .NET SDK on its PATH (the other sessions change or rebuild the game they play).
set -euo pipefail
cd "$(dirname "$0")/.."

refresh=0
for a in "$@"; do
  case "$a" in
    --refresh) refresh=1 ;;
    *) echo "usage: $0 [--refresh]" >&2; exit 2 ;;
  esac
done

missing=""
for tool in Xvfb xdotool import convert compare sox; do
  command -v "$tool" >/dev/null 2>&1 || missing="$missing $tool"
done
if [ -n "$missing" ]; then
  echo "skipping the real-window play-through: missing$missing (Debian: xvfb xdotool imagemagick sox)"
  exit 0
fi

# Can a display server be started here at all? Try one on a free display number, then stop it.
probe_display() {
  local n=40
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  local pid=$! ok=1
  for _ in $(seq 50); do
    if [ -e "/tmp/.X11-unix/X$n" ]; then ok=0; break; fi
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  return $ok
}
if ! probe_display; then
  echo "skipping the real-window play-through: Xvfb is installed but no virtual display could be started here"
  exit 0
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
game_root="${ZORBEL_GAME_ROOT:-$PWD}"
filter=()
if [ -n "${ZORBEL_GAME_EXE:-}" ]; then
  [ -x "$ZORBEL_GAME_EXE" ] || { echo "no installed game at $ZORBEL_GAME_EXE" >&2; exit 1; }
  filter=(--filter "FullyQualifiedName~PlayThroughTests")
  echo "the road on the installed game $ZORBEL_GAME_EXE"
elif [ "$game_root" = "$PWD" ]; then
  # Incremental: quick when the game is already built.
  dotnet build src/Game -c Release -nologo -v q
fi
if [ -z "${ZORBEL_GAME_EXE:-}" ] && [ ! -f "$game_root/src/Game/bin/Release/net10.0/Zorbel.dll" ]; then
  echo "no built game under $game_root (src/Game/bin/Release/net10.0/Zorbel.dll)" >&2
  exit 1
fi

echo "real-window tests (about ten minutes); pictures, recording and log in tests/Window.Tests/out/"
export ZORBEL_REFRESH_REFERENCES=$refresh
status=0
timeout 1800 dotnet test tests/Window.Tests -c Release -nologo -v q --logger "console;verbosity=normal" "${filter[@]}" || status=$?
if [ "$refresh" = 1 ] && [ -d tests/Window.Tests/out/review ]; then
  echo "review the refreshed references (old | new | differences): tests/Window.Tests/out/review/"
fi
if [ "$status" != 0 ]; then
  echo "the real-window play-through failed; see tests/Window.Tests/out/ (playthrough.txt, *.diff.png, game.log, recording.wav)" >&2
fi
exit "$status"
