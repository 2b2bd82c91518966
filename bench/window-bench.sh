#!/usr/bin/env bash
# Window benchmark: builds the game and the bare window twice (framework-dependent and Native AOT), then
# measures all four under one Xvfb, one program at a time. Arguments go to WindowBench
# (--runs N, --rest S, --busy S, --out FILE.md, --raw FILE.json). Needs Xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
out=bench/out
dotnet build src/Desktop -c Release -v q -nologo
dotnet build bench/BareWindow -c Release -v q -nologo
dotnet publish src/Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$out/game-aot" -v q -nologo
dotnet publish bench/BareWindow -c Release -r linux-x64 -p:PublishAot=true -o "$out/bare-aot" -v q -nologo
dotnet build bench/WindowBench -c Release -v q -nologo
dotnet bench/WindowBench/bin/Release/net10.0/WindowBench.dll \
  --bare-dll bench/BareWindow/bin/Release/net10.0/BareWindow.dll \
  --game-dll src/Desktop/bin/Release/net10.0/Tavori.Desktop.dll \
  --bare-aot "$out/bare-aot/BareWindow" \
  --game-aot "$out/game-aot/Tavori.Desktop" \
  "$@"
