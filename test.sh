#!/usr/bin/env bash
# The test command. The window tests draw on a virtual X display and move a real pointer, so a
# fresh machine first needs a few Debian packages; this installs the missing ones (with sudo when
# not root), says which, then runs `dotnet test` with any arguments given here.
#   ./test.sh                       everything
#   ./test.sh tests/Game.Tests      one project (any `dotnet test` arguments)
#   ./test.sh --dry-run             say what would be installed and run, change nothing
set -euo pipefail
cd "$(dirname "$0")"

dry=0
if [ "${1:-}" = "--dry-run" ]; then dry=1; shift; fi

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# xprop reads the window's size hints in the layout tests.
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
# Mesa's software rasteriser: the virtual display has no GPU.
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
# The window library opens libGL and these X client libraries at run time (it links none of them).
for pkg in libgl1 fontconfig libx11-6 libx11-xcb1 libxext6 libxrandr2 libxcursor1 libxi6 libxinerama1 libxxf86vm1 \
  fonts-dejavu-core `# a TrueType face for the texts: Latin, Cyrillic and Arabic in one family` \
  fonts-wqy-zenhei; do # Chinese, Japanese and Korean: the window test draws the start menu in Korean
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done

if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: the window tests need these Debian packages (or your system's equivalents): ${need[*]}" >&2
    echo "test.sh: no apt-get here; install them by hand, then run this again" >&2
    exit 1
  fi
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null 2>&1; then
      echo "test.sh: installing ${need[*]} needs root, and sudo is not here; run as root: apt-get install ${need[*]}" >&2
      exit 1
    fi
    as_root=(sudo)
  fi
  echo "test.sh: installing ${need[*]}${as_root[*]:+ (with sudo)}"
  if [ $dry -eq 1 ]; then
    echo "test.sh: would run: ${as_root[*]:+${as_root[*]} }apt-get update -qq"
    echo "test.sh: would run: ${as_root[*]:+${as_root[*]} }apt-get install -y -qq ${need[*]}"
  else
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  fi
else
  echo "test.sh: the system packages the tests need are present"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: dotnet is not on PATH; install the .NET 10 SDK, then run this again" >&2
  exit 1
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ $dry -eq 1 ]; then
  echo "test.sh: would run: dotnet test${*:+ $*}"
  exit 0
fi
exec dotnet test "$@"
