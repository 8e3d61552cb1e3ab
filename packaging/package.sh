#!/usr/bin/env bash
# Builds the release archive of one platform, self-contained (no .NET needed where it runs):
#   packaging/package.sh linux-x64|win-x64|osx-arm64|osx-x64 [OUT]
# writes OUT/snowline-VERSION-RID.tar.gz (.zip for Windows), OUT defaulting to dist/. The
# version is the desktop project's <Version>. Each archive holds one folder of that name: the
# game compiled ahead of time with its runtime, raylib's native library, the font, the icons,
# the notices and a README; the Linux one also install.sh, uninstall.sh and snowline.desktop.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rid=${1:-}
case $rid in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "usage: packaging/package.sh linux-x64|win-x64|osx-arm64|osx-x64 [OUT]" >&2; exit 2 ;;
esac
out=$(mkdir -p "${2:-$root/dist}" && cd "${2:-$root/dist}" && pwd)
version=$(dotnet msbuild "$root/desktop/Snowline.Desktop.csproj" -getProperty:Version)
name=snowline-$version-$rid
stage=$out/$name
rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"

dotnet publish "$root/desktop/Snowline.Desktop.csproj" -c Release -r "$rid" -o "$stage" -nologo -v quiet
cp "$root/packaging/README.txt" "$stage/README.txt"
if [ "$rid" = linux-x64 ]; then
    cp "$root"/packaging/linux/{install.sh,uninstall.sh,snowline.desktop} "$stage/"
    chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/snowline"
fi

if [ "${rid%%-*}" = win ]; then
    (cd "$out" && zip -qr -9 "$name.zip" "$name")
    archive=$out/$name.zip
else
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    archive=$out/$name.tar.gz
fi
echo "$archive ($(du -h "$archive" | cut -f1), $(du -sh "$stage" | cut -f1) unpacked)"
