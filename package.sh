#!/usr/bin/env bash
# Makes the player archives: for each runtime given (linux-x64, win-x64, osx-arm64; all three when none
# is), a self-contained archive a player unpacks and runs, with no .NET installed. Each holds the app with
# the native libraries of its system, the content signed for players (development off) with the fonts, and
# the content server address of content/HotConfig.lua. The signed content is also published to the site
# as the version the archives ship, so the content server knows it.
#
#   ./package.sh [--out DIR] [--site DIR] [--content DIR] [--version X.Y.Z] [--no-ready-to-run] [RID...]
#
# The archives go to --out (build/package), the published version to --site (build/site, which ./play.sh
# serves); --content signs another content folder than content/.
set -euo pipefail
cd "$(dirname "$0")"

out=build/package site=build/site content=content version="" ready_to_run=true rids=()
while (($#)); do
    case $1 in
    --out) out=$2; shift 2 ;;
    --site) site=$2; shift 2 ;;
    --content) content=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --no-ready-to-run) ready_to_run=false; shift ;;
    linux-x64 | win-x64 | osx-arm64) rids+=("$1"); shift ;;
    -h | --help)
        sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'
        exit 0
        ;;
    *)
        echo "package.sh: unknown option or runtime '$1' (runtimes: linux-x64 win-x64 osx-arm64)" >&2
        exit 2
        ;;
    esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
[[ -z $version || $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "package.sh: --version needs X.Y.Z, not '$version'" >&2; exit 2; }
[[ -n $version ]] || version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' src/App/App.csproj)

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
step() { echo "package.sh: $*" >&2; }

# A folder of its own: build/tools may be the one a content server of ./play.sh runs from.
step "building the content tool"
dotnet build tools/Content/Content.csproj -c Release -o "$out/stage/tools" -v quiet --nologo >/dev/null
content_tool=$out/stage/tools/townhost-content.dll
[[ -f keys/signing-key.pem ]] || dotnet "$content_tool" keygen --keys keys >/dev/null

packaged=$out/packaged
step "signing the content into $packaged"
dotnet "$content_tool" build --keys keys --content "$content" --out "$packaged" --release
tools/fonts/install.sh "$packaged/fonts" >/dev/null
dotnet "$content_tool" publish --out "$packaged" --site "$site" --dir townhost --ship yes

for rid in "${rids[@]}"; do
    name=TownHost-$version-$rid
    stage=$out/stage/$rid
    rm -rf "$stage"
    case $rid in
    osx-arm64)
        root=$stage/TownHost.app
        app=$root/Contents/MacOS
        resources=$root/Contents/Resources
        ;;
    *)
        root=$stage/$name
        app=$root
        resources=$root
        ;;
    esac
    step "publishing $name"
    dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained -o "$app" -v quiet --nologo \
        -p:PlayerBuild=true -p:Version="$version" -p:PublishReadyToRun="$ready_to_run" -p:DebugType=none >/dev/null
    mkdir -p "$resources"
    cp -R "$packaged" "$resources/packaged"
    rm -f "$out/$name".*
    case $rid in
    osx-arm64)
        sed "s/@VERSION@/$version/g" tools/package/Info.plist >"$root/Contents/Info.plist"
        chmod +x "$app/TownHost"
        tar -czf "$out/$name.tar.gz" -C "$stage" TownHost.app
        ;;
    win-x64)
        (cd "$stage" && zip -qr "../../$name.zip" "$name")
        ;;
    *)
        chmod +x "$app/TownHost"
        tar -czf "$out/$name.tar.gz" -C "$stage" "$name"
        ;;
    esac
    step "made $out/$(basename "$out/$name".*) ($(du -h "$out/$name".* | cut -f1))"
done
