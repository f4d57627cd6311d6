#!/bin/sh
# Installs what the content builder needs on a fresh Debian machine (run as root).
#   flite  - the text-to-speech voice (slt) for the English letters and words
#   festival, festvox-italp16k, festvox-ru - the Italian and Russian voices
#   espeak-ng - the voices of the other languages
#   sox    - slows the speech a little, resamples it and trims its silences
# The .NET 10 SDK must be installed too; SkiaSharp and its native library come from NuGet, and the
# font is shipped in tools/ContentBuilder/fonts/.
set -e
apt-get update
apt-get install -y --no-install-recommends flite sox festival festvox-italp16k festvox-ru espeak-ng
