#!/usr/bin/env bash
# Builds the package a player installs: out/release/tavori-<version>-linux-x64.tar.gz, holding the Native AOT
# build without debug symbols, the menu entry, the icons in the usual sizes and install.sh (for one user, no
# root); beside it tavori-<version>-linux-x64-symbols.tar.gz with the debug symbols, for developers.
#   tools/release/release.sh [OUTPUT_DIR]
# Needs the .NET SDK, a C compiler the AOT linker calls (gcc or clang) and the zlib headers.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/release"
out=$(mkdir -p "${1:-$root/out/release}" && cd "${1:-$root/out/release}" && pwd)
rid=linux-x64
cd "$root"

missing=()
command -v gcc >/dev/null 2>&1 || command -v clang >/dev/null 2>&1 || missing+=(gcc)
[ -f /usr/include/zlib.h ] || missing+=(zlib1g-dev)
if [ ${#missing[@]} -gt 0 ]; then
  echo "the Native AOT build needs a C compiler and the zlib headers; on Debian: apt-get install ${missing[*]}" >&2
  exit 1
fi

version=$(dotnet msbuild src/Desktop/Tavori.Desktop.csproj -getProperty:Version)
name="tavori-$version-$rid"
stage="$out/$name"
symbols="$out/$name-symbols"
rm -rf "$stage" "$symbols" "$out/$name.tar.gz" "$out/$name-symbols.tar.gz"
mkdir -p "$stage/lib/tavori" "$symbols"

echo "== Native AOT build ($version, $rid)"
dotnet publish src/Desktop -c Release -r "$rid" -p:PublishAot=true -p:StripSymbols=true -o "$stage/lib/tavori"
# The symbols go beside the package, not into it.
find "$stage/lib/tavori" -maxdepth 1 \( -name '*.dbg' -o -name '*.pdb' \) -exec mv {} "$symbols/" \;
if readelf -S "$stage/lib/tavori/Tavori.Desktop" | grep -q '\.debug_info'; then
  echo "the executable still holds debug sections" >&2
  exit 1
fi

echo "== licences of the libraries shipped"
licences="$stage/lib/tavori/licenses"
mkdir -p "$licences"
cp "$here/THIRD-PARTY.md" "$licences/"
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
assets=src/Desktop/obj/project.assets.json
for pkg in MonoGame.Library.SDL MonoGame.Library.OpenAL NVorbis; do
  ver=$(grep -o "\"$pkg/[^\"]*\"" "$assets" | head -1 | tr -d '"' | cut -d/ -f2)
  dir="$packages/$(echo "$pkg" | tr '[:upper:]' '[:lower:]')/$ver"
  file=$(ls "$dir"/LICENSE* 2>/dev/null | head -1 || true)
  if [ -z "$file" ]; then echo "no licence file for $pkg $ver in $dir" >&2; exit 1; fi
  cp "$file" "$licences/$pkg.LICENSE.txt"
done

echo "== menu entry and icons"
mkdir -p "$stage/share/applications"
cp "$here/tavori.desktop" "$stage/share/applications/"
dotnet run -c Release --project tools/SheetGen -- --icons "$stage/share/icons"
cp "$here/install.sh" "$stage/"
chmod +x "$stage/install.sh"

echo "== archives"
tar -C "$out" -czf "$out/$name.tar.gz" "$name"
tar -C "$out" -czf "$out/$name-symbols.tar.gz" "$name-symbols"
du -sh "$stage" "$symbols" "$out/$name.tar.gz" "$out/$name-symbols.tar.gz"
echo "install for one user: tar -xzf $name.tar.gz && $name/install.sh"
