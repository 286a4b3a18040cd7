#!/usr/bin/env bash
# Runs the whole test suite on a machine that has only the .NET SDK: installs the system
# packages the window tests need when they are missing, then runs every test project under a
# virtual display. `./test.sh --fast` runs the headless projects only (no display, no installs).
set -euo pipefail
cd "$(dirname "$0")"

command -v dotnet >/dev/null || { echo "test.sh: the .NET 10 SDK is needed (https://dot.net)"; exit 1; }

if [ "${1:-}" = "--fast" ]; then
  for p in tests/Runaway.Engine.Tests tests/Runaway.Backend.Tests tests/Runaway.Game.Tests; do
    dotnet test "$p"
  done
  exit 0
fi

need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
command -v xdotool >/dev/null || need+=(xdotool)
command -v import >/dev/null || need+=(imagemagick)
fc-list :lang=ko 2>/dev/null | grep -q . || need+=(fonts-noto-cjk)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || command -v initdb >/dev/null || need+=(postgresql)
ls /usr/lib/*/faketime/libfaketime.so.1 >/dev/null 2>&1 || need+=(faketime)
if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}"
fi

xvfb-run -a -s "-screen 0 1080x1920x24" dotnet test Runaway.slnx
