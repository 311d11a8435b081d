#!/usr/bin/env bash
# Builds every player's package into dist/, then checks the Linux one:
#   scripts/package.sh                  # all four: linux-x64, win-x64, osx-arm64, osx-x64
#   scripts/package.sh linux-x64        # only those named
# Each package is self-contained: the .NET runtime travels with the game.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
version="$(dotnet msbuild src/FestivalArcher/FestivalArcher.csproj -getProperty:Version)"
# compiled ahead of time for a quicker start; READY_TO_RUN=false builds without, to compare
r2r="${READY_TO_RUN:-true}"
work="$root/obj/package"
mkdir -p dist
rm -rf "$work"

# the same icon as the window's, and its macOS form
icon="src/FestivalArcher/icon/festival-archer.png"
need_icns=false
for rid in "${rids[@]}"; do case "$rid" in osx-*) need_icns=true ;; esac; done
if $need_icns; then
  mkdir -p "$work"
  python3 scripts/make-icon.py --icns "$work/festival-archer.icns" >/dev/null
  git diff --quiet -- "$icon" || { echo "the icon drawn now differs from $icon: commit the new one" >&2; exit 1; }
fi

publish() { # rid, folder
  dotnet publish src/FestivalArcher/FestivalArcher.csproj -c Release -r "$1" --self-contained \
    -p:PublishReadyToRun="$r2r" -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$2" --nologo -v quiet
}

player_files() { # folder
  sed "s/@VERSION@/$version/" packaging/README.txt > "$1/README.txt"
  cp THIRD-PARTY-NOTICES.txt "$1/"
}

for rid in "${rids[@]}"; do
  name="festival-archer-$version-$rid"
  top="$work/$rid/$name"
  rm -f "dist/$name".*
  echo "== $name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$top"
      player_files "$top"
      cp packaging/festival-archer.desktop packaging/install-desktop-entry.sh "$top/"
      cp "$icon" "$top/festival-archer.png"
      tar -C "$work/$rid" -czf "dist/$name.tar.gz" "$name"
      ;;
    win-x64)
      publish "$rid" "$top"
      player_files "$top"
      (cd "$work/$rid" && zip -qr -X "$root/dist/$name.zip" "$name")
      ;;
    osx-arm64|osx-x64)
      app="$top/Festival Archer.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      sed "s/@VERSION@/$version/" packaging/Info.plist > "$app/Info.plist"
      cp "$work/festival-archer.icns" "$app/Resources/"
      cp THIRD-PARTY-NOTICES.txt "$app/Resources/"
      player_files "$top"
      # -y keeps links as links; zip keeps the executable bits
      (cd "$work/$rid" && zip -qry -X "$root/dist/$name.zip" "$name")
      ;;
    *) echo "unknown platform $rid (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
  printf '%s: %s packed, %s unpacked\n' "dist/$(ls dist | grep -F "$name." | head -1)" \
    "$(du -h dist/"$name".* | cut -f1)" "$(du -sh "$top" | cut -f1)"
done

# the Linux package, checked as a player would run it: its own runtime, no .NET on PATH, a virtual display
if printf '%s\n' "${rids[@]}" | grep -qx linux-x64; then
  echo "== checking dist/festival-archer-$version-linux-x64.tar.gz"
  run=(dotnet test tests/FestivalArcher.Hosts.Tests --filter "FullyQualifiedName~LinuxPackageTests" --nologo)
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then run=(xvfb-run -a "${run[@]}"); fi
  FESTIVAL_ARCHER_PACKAGE_CHECK=1 "${run[@]}"
fi
rm -rf "$work"
ls -l dist
