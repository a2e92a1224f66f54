#!/usr/bin/env bash
# Builds the players' downloads: for each platform a folder shiftwood-RID/ holding the self-contained
# program (no .NET to install), the window library's native part, the content, the fonts every
# language needs and the licences of all it ships, plus that folder as one archive (.tar.gz, or .zip
# for Windows). The fonts come from Debian's font packages at build time; missing ones (and zip) are
# installed the way test.sh installs its packages.
#   ./package.sh                         linux-x64, win-x64 and osx-arm64 into dist/
#   ./package.sh linux-x64               only the platforms named
#   ./package.sh --out DIR linux-x64     somewhere else than dist/
set -euo pipefail
cd "$(dirname "$0")"
repo=$PWD

out=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "package.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "package.sh: '$1' is not a platform this game is packaged for (linux-x64, win-x64, osx-arm64) nor an option" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

# Debian packages: the fonts always, zip only for the Windows archive.
need=()
for pkg in fonts-dejavu-core fonts-wqy-zenhei; do dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg"); done
for rid in "${rids[@]}"; do [ "$rid" != win-x64 ] || command -v zip >/dev/null 2>&1 || need+=(zip); done
if [ ${#need[@]} -gt 0 ]; then
  command -v apt-get >/dev/null 2>&1 || { echo "package.sh: needs the Debian packages ${need[*]}; no apt-get here, install them by hand" >&2; exit 1; }
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { echo "package.sh: installing ${need[*]} needs root; run as root: apt-get install ${need[*]}" >&2; exit 1; }
    as_root=(sudo)
  fi
  echo "package.sh: installing ${need[*]}"
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

# One file of a Debian package, by its name, wherever the package put it.
package_file() {
  local found
  found=$(dpkg -L "$1" | grep -m1 "/$2\$" || true)
  [ -n "$found" ] && [ -f "$found" ] || { echo "package.sh: $1 holds no $2" >&2; exit 1; }
  echo "$found"
}
# The host looks for exactly these names (src/Desktop/Render/PackagedFonts.cs).
sans=$(package_file fonts-dejavu-core DejaVuSans.ttf)
sans_bold=$(package_file fonts-dejavu-core DejaVuSans-Bold.ttf)
cjk=$(package_file fonts-wqy-zenhei wqy-zenhei.ttc)
gpl2=/usr/share/common-licenses/GPL-2
[ -f "$gpl2" ] || { echo "package.sh: $gpl2 (the GPL the CJK font is under) is missing" >&2; exit 1; }
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for rid in "${rids[@]}"; do
  name=shiftwood-$rid
  dir=$out/$name
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  echo "package.sh: $name"
  # One file for the program and the runtime; the native window library stays beside it, loaded in
  # place, so nothing is unpacked at start and a read-only folder runs as it is. The build's own
  # folders are kept apart from the checkout's bin/ and obj/, so a build or test there at the same
  # time is not disturbed.
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:DebugType=none \
    --artifacts-path "$out/.build" -o "$dir" -nologo -v quiet
  mkdir -p "$dir/fonts" "$dir/licences"
  cp "$sans" "$sans_bold" "$cjk" "$dir/fonts/"
  cp packaging/README.txt "$dir/README.txt"
  cp packaging/zlib-licence.txt "$dir/licences/raylib-and-Raylib-cs.txt"
  cp /usr/share/doc/fonts-dejavu-core/copyright "$dir/licences/DejaVu-fonts.txt"
  cp /usr/share/doc/fonts-wqy-zenhei/copyright "$dir/licences/WenQuanYi-Zen-Hei.txt"
  cp "$gpl2" "$dir/licences/GPL-2.txt"
  cp "$dotnet_root/LICENSE.txt" "$dir/licences/dotnet-runtime.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$dir/licences/dotnet-runtime-third-party-notices.txt"
  if [ "$rid" = win-x64 ]; then
    (cd "$out" && zip -qr9 "$name.zip" "$name")
    archive=$out/$name.zip
  else
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    archive=$out/$name.tar.gz
  fi
  echo "package.sh: $archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$dir" | cut -f1))"
done
