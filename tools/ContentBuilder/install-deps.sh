#!/bin/sh
# Installs what the content builder needs on a fresh Debian machine (run as root).
#   flite  - the text-to-speech voice (slt) for the letters and words
#   sox    - slows the speech a little, resamples it and trims its silences
# The .NET 10 SDK must be installed too; SkiaSharp and its native library come from NuGet, and the
# font is shipped in tools/ContentBuilder/fonts/.
set -e
apt-get update
apt-get install -y --no-install-recommends flite sox
