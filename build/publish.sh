#!/usr/bin/env bash
# Builds the downloadable game: one self-contained archive per desktop, in artifacts/.
#
#   build/publish.sh                 linux-x64, win-x64 and osx-arm64
#   build/publish.sh linux-x64 ...   only those
#
# Each archive (tandem-VERSION-RID.tar.gz, or .zip for Windows) holds one folder with the executable, the
# .NET runtime it needs, raylib's native library, the shaders, the font, the icon and a short README; the
# Linux one adds a desktop entry. The version is the one in Directory.Build.props. Prints each archive's
# path and size.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Tandem.Desktop/Tandem.Desktop.csproj -getProperty:Version)
out=artifacts
mkdir -p "$out"

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "publish: unknown target '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  name="tandem-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  # Trimmed and ahead-of-time compiled (ReadyToRun): about a third of the untrimmed size, and a quicker start.
  # Composite: the game and the .NET libraries it ships with are compiled as one, so the generic code they share
  # (collections of the game's own types, the command line's options) is compiled too instead of at start-up.
  dotnet publish src/Tandem.Desktop/Tandem.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true -p:SatelliteResourceLanguages=en \
    -o "$stage" -v quiet -nologo
  sed "s/@VERSION@/$version/g" build/package/README.txt > "$stage/README.txt"
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-x64)
      (cd "$out/stage" && zip -qr -9 "../$name.zip" "$name")
      archive="$out/$name.zip" ;;
    linux-x64)
      cp build/package/tandem.desktop build/package/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/install-desktop-entry.sh" "$stage/tandem"
      tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz" ;;
    osx-arm64)
      chmod +x "$stage/tandem"
      tar -C "$out/stage" -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz" ;;
  esac
  echo "$archive $(du -h "$archive" | cut -f1)"
done
rm -rf "$out/stage"
