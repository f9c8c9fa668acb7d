#!/usr/bin/env bash
# Builds the game host and opens its window. Arguments go to TownHost, for example --frames 300.
# On a fresh Debian machine, run as root, it first installs the libraries the window needs.
set -euo pipefail
cd "$(dirname "$0")"

install_runtime() {
    local packages=(libgl1 libgl1-mesa-dri libx11-6 fonts-dejavu-core fonts-droid-fallback) missing=() package
    for package in "${packages[@]}"; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
    done
    ((${#missing[@]})) || return 0
    if [[ $(id -u) -ne 0 ]]; then
        echo "play.sh: missing ${missing[*]}; install them as root (apt-get install ${missing[*]})" >&2
        return 0
    fi
    echo "play.sh: installing ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

quiet_build() {
    local log
    if ! log=$(dotnet build "$1" -c Release -o "$2" --nologo 2>&1); then
        echo "$log" >&2
        echo "play.sh: the build of $1 failed" >&2
        exit 1
    fi
}

# Signs the sample content into build/packaged with the local key, made on first use (keys/ is never committed).
build_content() {
    quiet_build tools/Content/Content.csproj build/tools
    dotnet build/tools/townhost-content.dll keygen --keys keys >/dev/null
    dotnet build/tools/townhost-content.dll build --keys keys --content content --out build/packaged
    tools/fonts/install.sh build/packaged/fonts >/dev/null || echo "play.sh: the packaged fonts are missing; the window uses the system's" >&2
}

# Background servers the sample needs, stopped when the play command ends.
servers=()
trap 'kill "${servers[@]}" 2>/dev/null || true' EXIT

wait_for_port() {
    for _ in {1..50}; do
        (exec 3<>/dev/tcp/127.0.0.1/"$1") 2>/dev/null && return 0
        sleep 0.1
    done
    echo "play.sh: the $2 did not start; see build/$2.log" >&2
}

# Publishes the built content as the content server's current version (the first publish also becomes
# the packaged version) and serves it on 127.0.0.1:8089, where the sample HotConfig looks.
start_content_server() {
    dotnet build/tools/townhost-content.dll publish --out build/packaged --site build/site --dir townhost
    dotnet build/tools/townhost-content.dll serve --site build/site --port 8089 >build/content-server.log 2>&1 &
    servers+=($!)
    wait_for_port 8089 content-server
}

# The sample game server on 127.0.0.1:7100, which the sample content connects to.
start_game_server() {
    quiet_build tools/Servers/Servers.csproj build/servers
    dotnet build/servers/Servers.dll game --host 127.0.0.1 --port 7100 >build/game-server.log 2>&1 &
    servers+=($!)
    wait_for_port 7100 game-server
}

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
install_runtime
quiet_build src/App/App.csproj build/app
build_content
start_content_server
start_game_server
dotnet build/app/TownHost.dll "$@"
