#!/usr/bin/env bash
# Builds the Linux download from the tracked files alone (a clean copy of the checkout), unpacks it into a
# fresh folder and starts it with no .NET on the PATH: --version, then a few seconds in a window (under Xvfb
# when no display is set). Fails when the package does not build, does not start or does not draw.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

mkdir "$work/src"
git ls-files -z | while IFS= read -r -d '' f; do [ -e "$f" ] && printf '%s\0' "$f"; done \
  | tar --null -T - -cf - | tar -x -C "$work/src"
"$work/src/build/publish.sh" linux-x64
archive=$(ls "$work/src/artifacts/"tandem-*-linux-x64.tar.gz)
mkdir "$work/unpacked"
tar -xzf "$archive" -C "$work/unpacked"
game=$(ls -d "$work/unpacked/"tandem-*-linux-x64)

want=$(dotnet msbuild src/Tandem.Desktop/Tandem.Desktop.csproj -getProperty:Version)
# The game runs with an empty PATH and no DOTNET_ROOT: nothing of an installed .NET can be found.
mkdir "$work/empty-path"
bare=(env -u DOTNET_ROOT -u DOTNET_ROOT_X64 PATH="$work/empty-path")
got=$("${bare[@]}" "$game/tandem" --version)
[ "$got" = "$want" ] || { echo "package: --version said '$got', not '$want'" >&2; exit 1; }

# The runtime names each method it compiles itself: the game's own code should come from the package's image.
run=("${bare[@]}" DOTNET_JitStdOutFile="$work/jit.txt" DOTNET_JitDisasmSummary=1 "$game/tandem" --data-dir "$work/data" --quit-after 4 --stats --start)
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "package: no display and no xvfb-run, the window run is skipped"; exit 0; }
  run=(xvfb-run -a -s "-screen 0 1280x1400x24" "${run[@]}")
fi
"${run[@]}" > "$work/out.txt" 2> "$work/err.txt" || { cat "$work/out.txt" "$work/err.txt" >&2; echo "package: the window run failed" >&2; exit 1; }
grep -q '^{"firstFrameMs"' "$work/out.txt" || { cat "$work/out.txt" "$work/err.txt" >&2; echo "package: the window run drew no frame" >&2; exit 1; }
# Compiled for x86-64-v3 (see Tandem.Desktop.csproj), the image's code for the game is used whole on a processor that
# has it; a method the runtime throws away is compiled again from scratch ("Tier0") while the game runs.
fresh=$(grep -E 'compiled Tandem\.[^ ]* \[(Instrumented )?Tier0' "$work/jit.txt" | sed -E 's/.*compiled ([^ (]*).*/\1/' || true)
if grep -qw avx2 /proc/cpuinfo 2>/dev/null && grep -qw fma /proc/cpuinfo && grep -qw bmi2 /proc/cpuinfo; then
  count=$(printf '%s' "$fresh" | grep -c . || true)
  if [ "$count" -gt 3 ]; then
    echo "package: $count of the game's methods were compiled at run time instead of taken from the image:" >&2
    printf '%s\n' "$fresh" | head -20 >&2
    exit 1
  fi
fi
echo "package: $(basename "$archive") ($(du -h "$archive" | cut -f1)) starts: $(grep -o '"firstFrameMs":[0-9.]*' "$work/out.txt"), version $got"
