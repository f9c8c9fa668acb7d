#!/usr/bin/env bash
# Builds the game host and opens its window. Arguments go to TownHost, for example --frames 300
# (--help lists them). On a fresh Debian machine, run as root, it first installs the libraries the
# window needs. A second run rebuilds only what changed: an edited Lua module is re-signed alone.
set -euo pipefail
cd "$(dirname "$0")"

# The ports, the content folder and the folder of the signed and published content can be moved, for
# trying a copy of the content next to a running game (the copy's HotConfig names its content port).
content_port=${TOWNHOST_CONTENT_PORT:-8089}
game_port=${TOWNHOST_GAME_PORT:-7100}
content=${TOWNHOST_CONTENT:-content}
out=${TOWNHOST_OUT:-build}

case "${1-}" in
-h | --help | -\?)
    echo "usage: ./play.sh [TownHost options]"
    echo "Builds what changed, signs and publishes content/, serves it on 127.0.0.1:$content_port with the"
    echo "sample game server on 127.0.0.1:$game_port, and starts the game with the options below."
    echo
    [[ -f build/app/TownHost.dll ]] && exec dotnet build/app/TownHost.dll --help
    echo "(build the app once to list its options: ./play.sh --frames 1)"
    exit 0
    ;;
esac

install_runtime() {
    local packages=(libgl1 libgl1-mesa-dri libx11-6 libxi6 fonts-dejavu-core fonts-droid-fallback ffmpeg libnotify-bin) missing=() package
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

# Builds project $1 into $2 unless no source under the folders after it changed since the last build there.
build_if_changed() {
    local project=$1 output=$2 stamp=$2/.built log started
    shift 2
    if [[ -f $stamp && -z $(find "$@" Directory.Build.props Directory.Packages.props -newer "$stamp" -not -path '*/bin/*' -not -path '*/obj/*' -print -quit) ]]; then
        return 0
    fi
    started=$(date +%s.%N)
    if ! log=$(dotnet build "$project" -c Release -o "$output" --nologo 2>&1); then
        echo "$log" >&2
        echo "play.sh: the build of $project failed" >&2
        exit 1
    fi
    touch -d "@$started" "$stamp"
}

# Fails with a clear message when another program already listens on a port the play command needs.
ensure_free() {
    if (exec 3<>/dev/tcp/127.0.0.1/"$1") 2>/dev/null; then
        echo "play.sh: 127.0.0.1:$1, the port of the $2, is taken by another program; stop it and try again" >&2
        exit 1
    fi
}

wait_for_port() {
    for _ in {1..100}; do
        (exec 3<>/dev/tcp/127.0.0.1/"$1") 2>/dev/null && return 0
        kill -0 "$3" 2>/dev/null || break
        sleep 0.05
    done
    echo "play.sh: the $2 did not start; see $out/$2.log" >&2
    exit 1
}

# Background servers the sample needs, stopped when the play command ends.
servers=()
stop_servers() {
    ((${#servers[@]})) || return 0
    kill "${servers[@]}" 2>/dev/null || true
    wait 2>/dev/null || true
}
trap stop_servers EXIT

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
install_runtime
ensure_free "$content_port" content-server
ensure_free "$game_port" game-server
build_if_changed src/App/App.csproj build/app src
build_if_changed tools/Servers/Servers.csproj build/servers src tools/Servers
build_if_changed tools/Content/Content.csproj build/tools src tools/Content

# The sample game server, which the sample content connects to, and the content server, which serves
# what publish writes; both start while the content is signed.
mkdir -p "$out/site"
dotnet build/servers/Servers.dll game --host 127.0.0.1 --port "$game_port" >"$out/game-server.log" 2>&1 &
servers+=($!)
game_server=$!
content_tool=build/tools/townhost-content.dll
dotnet "$content_tool" serve --site "$out/site" --port "$content_port" >"$out/content-server.log" 2>&1 &
servers+=($!)
content_server=$!

# Signs the sample content into the packaged folder with the local key, made on first use (keys/ is never
# committed), and publishes it as the content server's current version (the first publish also becomes
# the packaged version).
[[ -f keys/signing-key.pem ]] || dotnet "$content_tool" keygen --keys keys >/dev/null
dotnet "$content_tool" build --keys keys --content "$content" --out "$out/packaged"
[[ -f $out/packaged/fonts/fonts.json ]] || tools/fonts/install.sh "$out/packaged/fonts" >/dev/null ||
    echo "play.sh: the packaged fonts are missing; the window uses the system's" >&2
dotnet "$content_tool" publish --keys keys --out "$out/packaged" --site "$out/site" --dir townhost
wait_for_port "$content_port" content-server "$content_server"
wait_for_port "$game_port" game-server "$game_server"

# The sample promotion service on 127.0.0.1:8443 (HTTPS; its certificate, made on first use in $out/promo,
# is the one the sample settings pin). The game runs without it, only without the promotion slot.
if (exec 3<>/dev/tcp/127.0.0.1/8443) 2>/dev/null; then
    echo "play.sh: 127.0.0.1:8443 is taken; the game starts without the promotion service" >&2
else
    dotnet build/servers/Servers.dll promo --host 127.0.0.1 --port 8443 --data "$out/promo" >"$out/promo-server.log" 2>&1 &
    servers+=($!)
    for _ in {1..200}; do
        (exec 3<>/dev/tcp/127.0.0.1/8443) 2>/dev/null && break
        kill -0 "${servers[-1]}" 2>/dev/null || { echo "play.sh: the promotion service did not start; see $out/promo-server.log" >&2; break; }
        sleep 0.05
    done
fi

packaged=()
[[ $out == build ]] || packaged=(--packaged "$out/packaged")
dotnet build/app/TownHost.dll "${packaged[@]}" "$@"
