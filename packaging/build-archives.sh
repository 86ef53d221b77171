#!/usr/bin/env bash
# Builds the archives a player downloads: the game published self-contained for each platform (no .NET
# needed to run it) with that platform's native libraries only, the fallback face, a README for
# players and the third-party notices; on Linux also the icon and the desktop entry with install.sh, on
# Windows the icon in the program.
#
#   packaging/build-archives.sh [RID ...]     default: linux-x64 win-x64 osx-arm64 osx-x64
#
# The archives land in out/archives/ as nerith-VERSION-RID.tar.gz (.zip for Windows), the version being
# the one Directory.Build.props sets. Needs the .NET SDK, python3, zip, and Debian's fonts-dejavu-core.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=$root/out/archives
fonts=/usr/share/fonts/truetype/dejavu
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
for need in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$font_licence"; do
  [ -f "$need" ] || { echo "build-archives: $need is missing (apt-get install fonts-dejavu-core)"; exit 1; }
done

version=$(dotnet msbuild src/Nerith.Desktop/Nerith.Desktop.csproj -getProperty:Version -nologo)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
work=$(mktemp -d /tmp/nerith-archives.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

echo "build-archives: Nerith $version for ${rids[*]}"
dotnet run --project packaging/IconWriter -c Release -v quiet -- "$work/icons"

for rid in "${rids[@]}"; do
  name=nerith-$version-$rid
  stage=$work/$name
  echo "build-archives: $name"
  # Trimmed (the methods called by name are kept by their annotation; a new trim warning fails the build)
  # and in one file, with the native libraries beside it.
  rm -rf "$stage"
  icon=()
  case "$rid" in win-*) icon=(-p:ApplicationIcon="$work/icons/nerith.ico") ;; esac
  dotnet publish src/Nerith.Desktop/Nerith.Desktop.csproj -c Release -r "$rid" --self-contained "${icon[@]}" \
    -p:PublishTrimmed=true -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false -o "$stage" -nologo -v quiet
  # The single file carries its dependency list inside; the build leaves a copy beside its other intermediates.
  deps=src/Nerith.Desktop/obj/Release/net10.0/$rid/Nerith.deps.json
  [ -f "$deps" ] || { echo "build-archives: $deps is missing"; exit 1; }

  mkdir -p "$stage/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$stage/fonts/"
  cp "$font_licence" "$stage/fonts/LICENSE.txt"
  sed "s/@VERSION@/$version/" packaging/README-player.txt > "$stage/README.txt"
  for licence in packaging/licenses/*.txt; do cp "$licence" "$stage/LICENSE-$(basename "$licence")"; done

  # The notices: ours, then the .NET runtime's own, from the runtime package this build took them from.
  runtime_version=$(python3 -c 'import json,sys; print(next(k.split("/")[1] for k in json.load(open(sys.argv[1]))["libraries"] if k.startswith("runtimepack.")))' "$deps")
  runtime_pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime_version
  for file in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    [ -f "$runtime_pack/$file" ] || { echo "build-archives: $runtime_pack/$file is missing"; exit 1; }
  done
  {
    cat packaging/THIRD-PARTY-NOTICES.txt
    printf '\n\n==== The .NET runtime %s: LICENSE.TXT ====\n\n' "$runtime_version"
    cat "$runtime_pack/LICENSE.TXT"
    printf '\n\n==== The .NET runtime %s: THIRD-PARTY-NOTICES.TXT ====\n\n' "$runtime_version"
    cat "$runtime_pack/THIRD-PARTY-NOTICES.TXT"
  } > "$stage/THIRD-PARTY-NOTICES.txt"
  # Every package the build ships must be named, at its version, in the notices.
  python3 - "$deps" packaging/THIRD-PARTY-NOTICES.txt <<'PY'
import json, sys
libraries = json.load(open(sys.argv[1]))["libraries"]
notices = open(sys.argv[2]).read()
missing = []
for key, library in libraries.items():
    name, version = key.split("/")
    if library["type"] == "package" and f"Package: {name} {version}\n" not in notices:
        missing.append(f"{name} {version}")
    if library["type"] == "runtimepack" and "Package: Microsoft.NETCore.App.Runtime\n" not in notices:
        missing.append(name)
if missing:
    sys.exit("build-archives: the notices do not name " + ", ".join(missing))
PY

  case "$rid" in
    linux-*)
      mkdir -p "$stage/icons"
      cp -r "$work/icons/hicolor" "$stage/icons/"
      cp packaging/linux/nerith.desktop.in packaging/linux/install.sh "$stage/"
      chmod +x "$stage/install.sh" "$stage/Nerith"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "build-archives: $out/$name.tar.gz" ;;
    osx-*)
      chmod +x "$stage/Nerith"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "build-archives: $out/$name.tar.gz" ;;
    win-*)
      rm -f "$out/$name.zip"
      (cd "$work" && zip -qr "$out/$name.zip" "$name")
      echo "build-archives: $out/$name.zip" ;;
  esac
done
