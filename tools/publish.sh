#!/usr/bin/env bash
# Builds the packages a player downloads: one self-contained executable per system (no .NET needed),
# the game's data beside it, the icon and each system's own conventions.
usage() {
  cat <<'EOF'
usage: tools/publish.sh [--out DIR] [RID...]

Builds release packages into DIR (default: out/packages), for the given runtimes
(default: linux-x64 win-x64 osx-arm64):
  linux-x64   velto-run-VERSION-linux-x64.tar.gz: VeltoRun, velto-run.desktop, velto-run.png,
              install-desktop-entry.sh (adds the game to the desktop's menu)
  win-x64     velto-run-VERSION-win-x64.zip: VeltoRun.exe (windowed, with its icon)
  osx-arm64   velto-run-VERSION-osx-arm64.zip: Velto Run.app (Info.plist, icon)
Each holds the game's data, LICENSE and the font's licence. VERSION comes from
`git describe --tags --always --dirty` (or $VELTO_VERSION; "dev" without either).
Prints each package's size, packed and unpacked. Needs the .NET SDK and zip.
EOF
}
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/out/packages"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --out) [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish.sh: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
command -v zip >/dev/null || [[ " ${rids[*]} " != *" win-x64 "* && " ${rids[*]} " != *" osx-arm64 "* ]] \
  || { echo "publish.sh: zip is needed for the Windows and macOS packages" >&2; exit 2; }

version=${VELTO_VERSION:-$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
icon="$root/src/Desktop/assets/icon"

# the font atlas and the sprites are baked by this machine's own build of the same version (a package for
# another system cannot run here); they are the same files for every system
atlas="$root/src/Desktop/bin/Release/net10.0/assets/fonts/NotoSansCJKsc-Bold-subset.atlas"
sprites="$root/src/Desktop/bin/Release/net10.0/assets/sprites.baked"
rm -f "$atlas" "$sprites"
dotnet build "$root/src/Desktop" -c Release -nologo -v q -p:VeltoVersion="$version" >"$work/build.log" 2>&1 \
  || { tail -20 "$work/build.log" >&2; echo "publish.sh: dotnet build failed" >&2; exit 1; }
for f in "$atlas" "$sprites"; do
  [ -f "$f" ] || { tail -20 "$work/build.log" >&2; echo "publish.sh: the build baked no $f" >&2; exit 1; }
done

publish() { # rid dir
  # the runtime's own output folders keep each system's build apart from the everyday one
  dotnet publish "$root/src/Desktop" -c Release -r "$1" --self-contained -nologo -v q \
    -p:PublishSingleFile=true -p:DebugType=none -p:AppendRuntimeIdentifierToOutputPath=true \
    -p:VeltoVersion="$version" -o "$2" >"$work/publish-$1.log" 2>&1 \
    || { tail -20 "$work/publish-$1.log" >&2; echo "publish.sh: dotnet publish for $1 failed" >&2; exit 1; }
  cp "$atlas" "$2/assets/fonts/"
  cp "$sprites" "$2/assets/"
  cp "$root/LICENSE" "$2/LICENSE"
}

report() { # package file, unpacked folder
  local packed unpacked
  packed=$(du -k "$1" | cut -f1)
  unpacked=$(du -sk "$2" | cut -f1)
  awk -v f="$(basename "$1")" -v p="$packed" -v u="$unpacked" 'BEGIN { printf "%s: %.1f MB packed, %.1f MB unpacked\n", f, p / 1024, u / 1024 }'
}

for rid in "${rids[@]}"; do
  name="velto-run-$version-$rid"
  stage="$work/$name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$stage"
      cp "$icon/velto-run.png" "$stage/velto-run.png"
      cat >"$stage/velto-run.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Velto Run
Comment=A portrait 3D runner
Exec=VeltoRun
Icon=velto-run
Terminal=false
Categories=Game;ActionGame;
EOF
      cat >"$stage/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Velto Run to the desktop's application menu, pointing at this folder.
# Run it again after moving the folder; remove the two files it names to take it out.
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/velto-run.png" "$icons/velto-run.png"
sed "s|^Exec=.*|Exec=\"$here/VeltoRun\"|" "$here/velto-run.desktop" >"$apps/velto-run.desktop"
echo "added $apps/velto-run.desktop and $icons/velto-run.png"
EOF
      chmod +x "$stage/install-desktop-entry.sh" "$stage/VeltoRun"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      report "$out/$name.tar.gz" "$stage"
      ;;
    win-x64)
      publish "$rid" "$stage"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qr9 "$out/$name.zip" "$name")
      report "$out/$name.zip" "$stage"
      ;;
    osx-arm64)
      app="$stage/Velto Run.app"
      mkdir -p "$app/Contents/Resources"
      publish "$rid" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/LICENSE" "$stage/LICENSE"
      cp "$icon/velto-run.icns" "$app/Contents/Resources/velto-run.icns"
      short=$(sed -nE 's/^v?([0-9]+(\.[0-9]+){0,2}).*/\1/p' <<<"$version")
      cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Velto Run</string>
  <key>CFBundleDisplayName</key><string>Velto Run</string>
  <key>CFBundleIdentifier</key><string>run.velto.game</string>
  <key>CFBundleExecutable</key><string>VeltoRun</string>
  <key>CFBundleIconFile</key><string>velto-run.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleShortVersionString</key><string>${short:-0.0.0}</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
      chmod +x "$app/Contents/MacOS/VeltoRun"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qry9 "$out/$name.zip" "$name")
      report "$out/$name.zip" "$stage"
      ;;
  esac
done
