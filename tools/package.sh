#!/usr/bin/env bash
# Builds the release packages: a self-contained game (no .NET needed on the player's machine)
# with its content, native library and icon, for each platform asked for.
#
#   tools/package.sh                     linux-x64, win-x64 and osx-arm64
#   tools/package.sh linux-x64           just one
#
# Out come dist/Fusewick-linux-x64.tar.gz (a folder with the game, a desktop entry and an
# installer for it), dist/Fusewick-win-x64.zip (Fusewick.exe and its icon) and
# dist/Fusewick-osx-arm64.tar.gz (Fusewick.app), each also left unpacked under dist/.
#
# The code is compiled ahead of time, game and framework together into one image (composite
# ReadyToRun), and the framework is trimmed to what the game uses (a third of the size). Our own
# assemblies, the physics and the window library are kept whole, since scene files name their
# types and fields.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
dist=dist
version="1.0.$(git rev-list --count HEAD 2>/dev/null || echo 0)"

dotnet run --project tools/icons -c Release -- "$dist/icons"

publish() {
  local rid=$1 out=$2; shift 2
  rm -rf "$out"
  # The release settings (self-contained, trimmed, one precompiled image with the framework)
  # live in Directory.Build.props, where the benchmark's packaged cold load takes them too.
  dotnet publish src/desktop -c Release -r "$rid" --self-contained true -o "$out" -p:FusewickRelease=true "$@"
}

zip_folder() {
  local folder=$1 archive=$2
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then
    (cd "$(dirname "$folder")" && zip -qr "$(pwd)/$(basename "$archive")" "$(basename "$folder")")
    mv "$(dirname "$folder")/$(basename "$archive")" "$archive" 2>/dev/null || true
  else
    (cd "$(dirname "$folder")" && python3 -m zipfile -c "$OLDPWD/$archive" "$(basename "$folder")")
  fi
}

for rid in "${rids[@]}"; do
  name="Fusewick-$rid"
  folder="$dist/$name"
  echo "== $name"
  case "$rid" in
    linux-*)
      publish "$rid" "$folder"
      cp "$dist/icons/fusewick.png" packaging/fusewick.desktop.in packaging/install-desktop-entry.sh "$folder/"
      chmod +x "$folder/Fusewick" "$folder/install-desktop-entry.sh"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-*)
      publish "$rid" "$folder" -p:ApplicationIcon="$(pwd)/$dist/icons/fusewick.ico" -p:WindowsReleasePackage=true
      cp "$dist/icons/fusewick.ico" "$folder/"
      zip_folder "$folder" "$dist/$name.zip"
      ;;
    osx-*)
      rm -rf "$folder"
      app="$folder/Fusewick.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      cp "$dist/icons/fusewick.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" packaging/Info.plist.in > "$app/Info.plist"
      chmod +x "$app/MacOS/Fusewick"
      tar -C "$folder" -czf "$dist/$name.tar.gz" Fusewick.app
      ;;
    *) echo "No package layout for $rid" >&2; exit 2 ;;
  esac
done
echo "Packages in $dist/:"
ls -1 "$dist" | grep -E '\.(tar\.gz|zip)$'
