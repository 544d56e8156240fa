#!/usr/bin/env bash
# Makes the release archives in release/out/: self-contained builds (no .NET needed to play), one per target.
#   release/build.sh                 linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64
#   release/build.sh linux-x64 ...   only those
# A target whose runtime packs do not restore is skipped with one line; any other failure stops the build.
# Needs the .NET SDK, git (for the commit in the version), tar and python3 (for the Windows zip).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=$root/release/out
# Reverse-DNS name of the game for AppStream and the macOS bundle.
app_id=org.risefall.risefall

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)

# The project's version, with the commit as the informational version's build metadata (as in the log).
version=$(dotnet msbuild src/Risefall.Desktop/Risefall.Desktop.csproj -nologo -getProperty:Version)
commit=$(git rev-parse --short=10 HEAD 2>/dev/null || true)
full_version=$version${commit:++$commit}
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
echo "== Risefall $full_version"

rm -rf "$out"
mkdir -p "$out/logs"

# The icons are painted by the game's own code, the same picture as the window's.
dotnet run --project release/IconPainter -c Release -- "$out/icons" >"$out/logs/icons.log" 2>&1 \
    || { cat "$out/logs/icons.log"; exit 1; }

# ReadyToRun: the game's and its libraries' code is compiled ahead, so start-up does not wait for the JIT.
# Pdbs are embedded so a stack trace in the log keeps its line numbers; the runtime's own are left out.
props=(-p:Configuration=Release -p:SelfContained=true -p:PublishReadyToRun=true -p:DebugType=embedded
    -p:SourceRevisionId="$commit")

fill() { sed -e "s|@APP_ID@|$app_id|g" -e "s|@VERSION@|$full_version|g" -e "s|@SHORT_VERSION@|$version|g" -e "s|@DATE@|$date|g" "$1"; }

built=()
for rid in "${targets[@]}"; do
    log=$out/logs/$rid.log
    extra=()
    case $rid in win-*) extra=(-p:ReleaseIcon="$out/icons/risefall.ico") ;; esac
    if ! dotnet restore src/Risefall.Desktop -r "$rid" "${props[@]}" "${extra[@]}" >"$log" 2>&1; then
        if grep -q 'error NU1' "$log"; then
            echo "== $rid: skipped, its runtime packs do not restore ($(grep -oE 'error NU1[0-9]+: [^[]*' "$log" | head -1))"
            continue
        fi
        tail -30 "$log"
        echo "== $rid: restore failed (log: $log)"
        exit 1
    fi
    # Each target from scratch: ReadyToRun's incremental outputs can outlive a change of its settings.
    rm -rf src/*/obj/Release/*/"$rid" src/*/bin/Release/*/"$rid"
    publish=$out/publish/$rid
    if ! dotnet publish src/Risefall.Desktop -r "$rid" --no-restore -c Release --self-contained "${props[@]}" "${extra[@]}" -o "$publish" >>"$log" 2>&1; then
        tail -30 "$log"
        echo "== $rid: the build failed (log: $log)"
        exit 1
    fi
    # Whatever the build puts beside the program (deployment.json, say) must be in the archive too.
    missing=$(cd src/Risefall.Desktop/bin/Release/*/"$rid" && find . -type f ! -name '*.pdb' | while read -r f; do
        [ -e "$publish/$f" ] || echo "$f"; done)
    if [ -n "$missing" ]; then
        echo "== $rid: the build's output has files the publish left out:" $missing
        exit 1
    fi
    find "$publish" -name '*.pdb' -delete
    # The apphost finds the game by the assembly name written into it, so it can carry the game's name.
    case $rid in
        win-*) mv "$publish/Risefall.Desktop.exe" "$publish/Risefall.exe" ;;
        *) mv "$publish/Risefall.Desktop" "$publish/Risefall" ;;
    esac

    name=Risefall-$full_version-$rid
    case $rid in
        linux-*)
            folder=$out/$name
            mv "$publish" "$folder"
            cp release/linux/risefall.desktop "$folder/"
            fill release/linux/metainfo.xml >"$folder/$app_id.metainfo.xml"
            fill release/linux/install.sh >"$folder/install.sh"
            chmod +x "$folder/install.sh"
            mkdir -p "$folder/icons"
            cp -R "$out/icons/hicolor" "$folder/icons/"
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            archive=$name.tar.gz
            ;;
        win-*)
            folder=$out/$name
            mv "$publish" "$folder"
            (cd "$out" && python3 -m zipfile -c "$name.zip" "$name/")
            archive=$name.zip
            ;;
        osx-*)
            # Unsigned: the apphost gets the SDK's ad-hoc signature, the bundle none.
            folder=$out/$name/Risefall.app
            mkdir -p "$folder/Contents/Resources"
            mv "$publish" "$folder/Contents/MacOS"
            fill release/macos/Info.plist >"$folder/Contents/Info.plist"
            cp "$out/icons/Risefall.icns" "$folder/Contents/Resources/"
            tar -C "$out/$name" -czf "$out/$name.tar.gz" Risefall.app
            archive=$name.tar.gz
            ;;
        *)
            echo "== $rid: no packaging for this kind of system"
            exit 1
            ;;
    esac
    echo "== $rid: $archive ($(du -m "$out/$archive" | cut -f1) MB; unpacked $(du -sm "$folder" | cut -f1) MB)"
    built+=("$archive")
done
rmdir "$out/publish" 2>/dev/null || true

if [ ${#built[@]} -gt 0 ]; then
    (cd "$out" && sha256sum "${built[@]}" >SHA256SUMS)
fi
echo "== ${#built[@]} archives in $out"
