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
#
# The test classes run side by side, each in a process of its own (its own virtual displays, its
# own headless planner, its own folder under tests/Window.Tests/out/), the longest first, at most
# ZORBEL_WINDOW_LANES at a time (4 unless set; 1 runs them one after another). Each class's
# output is shown whole when it ends and kept in tests/Window.Tests/out/lanes/<class>.log.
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
only=""
if [ -n "${ZORBEL_GAME_EXE:-}" ]; then
  [ -x "$ZORBEL_GAME_EXE" ] || { echo "no installed game at $ZORBEL_GAME_EXE" >&2; exit 1; }
  only=Zorbel.WindowTests.PlayThroughTests
  echo "the road on the installed game $ZORBEL_GAME_EXE"
elif [ "$game_root" = "$PWD" ]; then
  # Incremental: quick when the game is already built.
  dotnet build src/Game -c Release -nologo -v q
fi
if [ -z "${ZORBEL_GAME_EXE:-}" ] && [ ! -f "$game_root/src/Game/bin/Release/net10.0/Zorbel.dll" ]; then
  echo "no built game under $game_root (src/Game/bin/Release/net10.0/Zorbel.dll)" >&2
  exit 1
fi

lanes="${ZORBEL_WINDOW_LANES:-4}"
case "$lanes" in ''|*[!0-9]*|0) echo "ZORBEL_WINDOW_LANES must be a whole number of at least 1, not '$lanes'" >&2; exit 2 ;; esac

dotnet build tests/Window.Tests -c Release -nologo -v q
# Every class that holds a test, found from the built assembly: a new class runs without being
# listed here. The ones known to take longest go first, so the lanes end at about the same time.
listed=$(dotnet test tests/Window.Tests -c Release --no-build -nologo -p:ZorbelWindowTests=true --list-tests | sed -n 's/^    \(Zorbel\.WindowTests\.[A-Za-z0-9_]*\)\..*/\1/p' | sort -u)
if [ -z "$listed" ]; then
  echo "no real-window tests found in tests/Window.Tests" >&2
  exit 1
fi
longest="PressAnswerTests SmallHandsTests WindowFitTests DamagedGameTests GateWindowTests PlayThroughTests PromoWindowTests KeptFrameWindowTests"
order=""
for c in $longest; do
  if printf '%s\n' "$listed" | grep -qx "Zorbel.WindowTests.$c"; then order="$order Zorbel.WindowTests.$c"; fi
done
for c in $listed; do
  case " $order " in *" $c "*) ;; *) order="$order $c" ;; esac
done
if [ -n "$only" ]; then order=$only; fi

out=tests/Window.Tests/out
mkdir -p "$out/lanes"
rm -f "$out"/lanes/*.log "$out"/lanes/*.status
export ZORBEL_REFRESH_REFERENCES=$refresh

# One class in its own test process; prints its log whole when it ends (one at a time).
run_class() {
  local class=$1 short=${1##*.} log status=0 start=$SECONDS
  log="$out/lanes/$short.log"
  timeout 1800 dotnet test tests/Window.Tests -c Release --no-build -nologo -p:ZorbelWindowTests=true -v q \
    --filter "FullyQualifiedName~$class." --logger "console;verbosity=normal" >"$log" 2>&1 || status=$?
  # A filter that matches nothing passes quietly: count it as a failure.
  if [ "$status" = 0 ] && ! grep -Eq '^Total tests: +[1-9]' "$log"; then
    echo "(no test of $class ran)" >>"$log"
    status=1
  fi
  echo "$status" >"$out/lanes/$short.status"
  {
    flock 9
    echo "=== $short: $([ "$status" = 0 ] && echo passed || echo "FAILED ($status)") in $((SECONDS - start)) s"
    cat "$log"
  } 9>"$out/lanes/.print-lock"
}
export -f run_class
export out

n=$(printf '%s\n' $order | wc -l)
echo "real-window tests: $n classes, $lanes at a time (about three minutes with 4); pictures, recordings and logs in $out/"
start=$SECONDS
printf '%s\n' $order | xargs -P "$lanes" -I{} bash -c 'run_class "$1"' _ {} || true
status=0
for c in $order; do
  s=$(cat "$out/lanes/${c##*.}.status" 2>/dev/null || echo missing)
  if [ "$s" != 0 ]; then
    echo "failed: ${c##*.} ($s); its output: $out/lanes/${c##*.}.log" >&2
    status=1
  fi
done
echo "real-window tests: $((SECONDS - start)) s"
if [ "$refresh" = 1 ] && [ -d "$out/review" ]; then
  echo "review the refreshed references (old | new | differences): $out/review/"
fi
if [ "$status" != 0 ]; then
  echo "the real-window play-through failed; see $out/ (lanes/*.log, playthrough.txt, *.diff.png, game.log, recording.wav)" >&2
fi
exit "$status"
