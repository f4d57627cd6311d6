#!/usr/bin/env bash
# The game as a parent installs it: makes the release's .deb for this machine, installs it with
# dpkg, plays the real-window road on the installed game started as /usr/games/zorbel with no .NET
# SDK on its PATH, then removes it with dpkg -r and checks that nothing is left of it. Needs root
# (dpkg -i); says so and skips otherwise, or where the real-window tools are missing.
# Only the road is played here: the rest of the suite changes or rebuilds the game it plays
# (damaged copies of the content, builds that ask the local promotion site or leave out the
# grown-ups' check), which a package installed under /usr/lib/zorbel cannot be; the road passes
# through every kind of scene, the content check, the sound device and the input, which is
# what a package can break. tools/window-tests.sh plays the whole suite on the checkout's build.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$(id -u)" != 0 ] || ! command -v dpkg >/dev/null; then
  echo "skipping the installed game: installing a .deb needs root and dpkg"
  exit 0
fi
case "$(dpkg --print-architecture)" in
  amd64) rid=linux-x64 ;;
  arm64) rid=linux-arm64 ;;
  *) echo "skipping the installed game: no release for $(dpkg --print-architecture)"; exit 0 ;;
esac

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run --project tools/Release -c Release --no-build -- --out "$out" --rid "$rid"
deb=$(ls "$out"/zorbel_*.deb)
echo "installing $(basename "$deb") ($(du -k "$deb" | cut -f1) KiB)"
dpkg -i "$deb" >/dev/null

status=0
ZORBEL_GAME_EXE=/usr/games/zorbel bash tools/window-tests.sh || status=$?

dpkg -r zorbel >/dev/null
left=""
for p in /usr/lib/zorbel /usr/games/zorbel /usr/share/applications/com.vorlane.zorbel.desktop /usr/share/metainfo/com.vorlane.zorbel.metainfo.xml /usr/share/doc/zorbel; do
  if [ -e "$p" ] || [ -L "$p" ]; then left="$left $p"; fi
done
left="$left $(find /usr/share/icons/hicolor -name 'com.vorlane.zorbel.png' 2>/dev/null | tr '\n' ' ')"
if [ -n "${left// /}" ]; then
  echo "dpkg -r zorbel left behind:$left" >&2
  status=1
else
  echo "dpkg -r zorbel: nothing is left under /usr/lib/zorbel, nor its command, menu entry, icons or documents"
fi
exit "$status"
