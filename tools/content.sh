#!/usr/bin/env bash
# Everything the builders make, in one command:
#
#   bash tools/content.sh          the pictures, sounds and speech (ContentBuilder) into content/,
#                                  then the scenes (SceneBuilder); when the scenes change the table
#                                  of the sizes pictures are drawn at (drawn-sizes.txt), the
#                                  pictures again at those sizes and the scenes once more, until
#                                  the table holds
#   bash tools/content.sh --check  both builders' --check: writes nothing, fails when anything
#                                  committed (content, scenes, drawn sizes, manifest) is out of date
set -euo pipefail
cd "$(dirname "$0")/.."

check=0
for a in "$@"; do
  case "$a" in
    --check) check=1 ;;
    *) echo "usage: $0 [--check]" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Incremental: quick when the builders are already built.
dotnet build tools/ContentBuilder -c Release -nologo -v q >/dev/null
dotnet build tools/SceneBuilder -c Release -nologo -v q >/dev/null
content() { dotnet run --project tools/ContentBuilder -c Release --no-build -- "$@"; }
scenes() { dotnet run --project tools/SceneBuilder -c Release --no-build -- "$@"; }

if [ "$check" = 1 ]; then
  status=0
  content --check || status=1
  scenes --check || status=1
  exit "$status"
fi

table=tools/ContentBuilder/drawn-sizes.txt
for round in 1 2 3; do
  content --out content
  before=$(sha256sum "$table" 2>/dev/null || true)
  scenes
  after=$(sha256sum "$table" 2>/dev/null || true)
  if [ "$before" = "$after" ]; then
    echo "content and scenes rebuilt ($round round$([ "$round" = 1 ] || echo s))"
    exit 0
  fi
  echo "the scenes changed the sizes pictures are drawn at: the pictures again at those sizes"
done
echo "the drawn sizes still changed after 3 rounds" >&2
exit 1
