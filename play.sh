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

# The game's options as its --help lists them; a test keeps this copy equal to the app's own.
options_file=src/App/options.txt

usage() {
    echo "usage: ./play.sh [TownHost options]"
    echo "Builds what changed, signs and publishes $content/, serves it on 127.0.0.1:$content_port with the"
    echo "sample game server on 127.0.0.1:$game_port, and starts the game with the options below. Ports held by an"
    echo "earlier ./play.sh of this checkout are shared with it, so a headless check can run next to the game."
    echo
    echo "Environment:"
    echo "  TOWNHOST_CONTENT_PORT  The content server's port (default: 8089; the content's HotConfig.lua names it)."
    echo "  TOWNHOST_GAME_PORT     The sample game server's port (default: 7100; HotConfig's _GAME_SERVER names it)."
    echo "  TOWNHOST_CONTENT       The content folder to sign and publish (default: content)."
    echo "  TOWNHOST_OUT           The folder of the signed, published and served content and logs (default: build)."
    echo
    sed -n '/^Options:/,$p' "$options_file"
}

fail_usage() {
    echo "play.sh: $1" >&2
    echo "usage: ./play.sh [TownHost options]; ./play.sh --help lists them" >&2
    exit 2
}

# Checks the game's options before anything is built: the names and the scenes come from the options
# list, the rules on values are the app's own.
check_options() {
    local names=() takes_value=() scenes=() line arg value headless='' screenshot=''
    while IFS= read -r line; do
        [[ $line =~ ^\ \ ((-[^ ,]+,\ )*)(--[a-z-]+)(\ \<[^>]*\>)? ]] || continue
        names+=("${BASH_REMATCH[3]}")
        [[ -n ${BASH_REMATCH[4]} ]] && takes_value+=("${BASH_REMATCH[3]}")
        [[ $line =~ NAME\ is\ one\ of:\ ([^.]*)\. ]] && IFS=', ' read -r -a scenes <<<"${BASH_REMATCH[1]}"
    done <"$options_file"
    while (($#)); do
        arg=$1
        shift
        if [[ $arg =~ ^(--[a-z-]+)[=:](.*)$ ]]; then
            arg=${BASH_REMATCH[1]}
            set -- "${BASH_REMATCH[2]}" "$@"
        fi
        [[ " ${names[*]} " == *" $arg "* ]] || fail_usage "Unrecognized command or argument '$arg'."
        [[ " ${takes_value[*]} " == *" $arg "* ]] || { [[ $arg == --headless ]] && headless=1; continue; }
        (($#)) || fail_usage "Required argument missing for option: '$arg'."
        value=$1
        shift
        case $arg in
        --frames | --game-frames)
            [[ $value =~ ^[0-9]{1,10}$ ]] && ((10#$value > 0 && 10#$value <= 2147483647)) ||
                fail_usage "$arg needs a positive whole number, not '$value'"
            ;;
        --screenshot)
            [[ ${value,,} == *.png ]] || fail_usage "--screenshot needs a file name ending in .png"
            screenshot=1
            ;;
        --scene)
            [[ " ${scenes[*]} " == *" $value "* ]] ||
                fail_usage "Argument '$value' not recognized. Must be one of: ${scenes[*]}"
            ;;
        esac
    done
    [[ -z $headless || -z $screenshot ]] || fail_usage "--screenshot needs the window"
}

for arg in "$@"; do
    case $arg in
    -h | --help | -\?)
        usage
        exit 0
        ;;
    esac
done
check_options "$@"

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

# Prints the project file $1 and every project it references, each once.
project_closure() {
    local project=$1 reference
    realpath "$project"
    { grep -o '<ProjectReference Include="[^"]*"' "$project" || true; } | sed 's/.*Include="//; s/"$//; s|\\|/|g' |
        while IFS= read -r reference; do project_closure "$(dirname "$project")/$reference"; done
}

# Builds project $1 for the folder $2 unless no source under the folders after it changed since the last
# build there. $2 is a link to the latest build's folder: each build goes into a fresh folder beside it and
# the link moves there once the build is done, so a game or server still running from an earlier build
# keeps its files; the earlier folders nothing runs from are removed. The line of the build names each
# project as it is done.
build_if_changed() {
    local project=$1 link=$2 stamp=$2/.built fresh log started line separator=' ' build
    shift 2
    if [[ -f $stamp && -z $(find "$@" Directory.Build.props Directory.Packages.props -newer "$stamp" -not -path '*/bin/*' -not -path '*/obj/*' -print -quit) ]]; then
        return 0
    fi
    started=$EPOCHREALTIME
    mkdir -p "$(dirname "$link")"
    adopt_build_folder "$link"
    fresh=$(mktemp -d "$PWD/$link.XXXXXX")
    chmod 755 "$fresh"
    log=$fresh/build.log
    : >"$log" # made here, not by the build's redirection, which may come after tail looks for it
    printf 'play.sh: building %s (%d projects):' "$project" "$(project_closure "$project" | sort -u | wc -l)" >&2
    dotnet build "$project" -c Release -o "$fresh" --nologo -v minimal -tl:off >>"$log" 2>&1 </dev/null &
    build=$!
    while IFS= read -r line; do
        [[ $line =~ ^\ +([A-Za-z0-9_.]+)\ -\>\  ]] || continue
        printf '%s%s' "$separator" "${BASH_REMATCH[1]}" >&2
        separator=', '
    done < <(tail -s 0.1 -n +1 -f --pid "$build" "$log")
    if ! wait "$build"; then
        echo >&2
        grep -E ': (error|warning) ' "$log" | sort -u >&2 || cat "$log" >&2
        echo "play.sh: the build of $project failed; its whole output is in $log" >&2
        exit 1
    fi
    echo "; built in $(elapsed "$started") s" >&2
    touch -d "@$started" "$fresh/.built"
    ln -s "$(basename "$fresh")" "$fresh.link"
    mv -T "$fresh.link" "$link"
    remove_unused_builds "$link"
}

# A folder an earlier play.sh built into in place becomes the first of the build folders behind link $1.
adopt_build_folder() {
    local folder
    [[ -d $1 && ! -L $1 ]] || return 0
    folder=$(mktemp -d "$PWD/$1.XXXXXX")
    mv -T "$1" "$folder"
    ln -s "$(basename "$folder")" "$1"
}

# Removes the build folders beside link $1, except the one it names, that no process has files of mapped
# or was started with.
remove_unused_builds() {
    local current folder
    current=$(realpath "$1")
    for folder in "$PWD/$1".??????; do
        [[ -d $folder && ! -L $folder && $folder != "$current" ]] || continue
        grep -qsF -- "$folder" /proc/[0-9]*/maps /proc/[0-9]*/cmdline || rm -rf "$folder"
    done
}

# The seconds since $1 (an $EPOCHREALTIME), to a tenth.
elapsed() {
    local now=$EPOCHREALTIME tenths
    tenths=$(((10#${now//[.,]/} - 10#${1//[.,]/}) / 100000))
    echo "$((tenths / 10)).$((tenths % 10))"
}

# An earlier ./play.sh of this checkout records each server it runs in $out/<server>.pid as "port pid".
recorded_server() {
    local port pid
    [[ -f $out/$2.pid ]] && read -r port pid <"$out/$2.pid" || return 1
    [[ $port == "$1" ]] && kill -0 "$pid" 2>/dev/null && tr '\0' ' ' <"/proc/$pid/cmdline" | grep -q -- "--port $1"
}

# Whether this run starts the $2 on port $1 (prints "start") or shares the one an earlier ./play.sh of this
# checkout runs there (prints "shared"); fails with a clear message when another program holds the port.
claim_port() {
    if ! (exec 3<>/dev/tcp/127.0.0.1/"$1") 2>/dev/null; then
        echo start
    elif recorded_server "$1" "$2"; then
        echo "play.sh: sharing the $2 on 127.0.0.1:$1 with the earlier ./play.sh of this checkout" >&2
        echo shared
    else
        echo "play.sh: 127.0.0.1:$1, the port of the $2, is taken by another program; stop it and try again," >&2
        echo "or run a copy of the content whose HotConfig.lua names other ports with TOWNHOST_CONTENT_PORT and" >&2
        echo "TOWNHOST_GAME_PORT set to them (./play.sh --help; README: A second copy of the game)" >&2
        exit 1
    fi
}

# Starts server $1 (a command after it) in the background, logging to $out/$1.log, and records it.
start_server() {
    local name=$1
    shift
    "$@" >"$out/$name.log" 2>&1 &
    servers+=($!)
    recorded+=("$out/$name.pid")
    echo "$port $!" >"$out/$name.pid"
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
servers=() recorded=()
stop_servers() {
    ((${#recorded[@]})) && rm -f "${recorded[@]}"
    ((${#servers[@]})) || return 0
    kill "${servers[@]}" 2>/dev/null || true
    wait 2>/dev/null || true
}
trap stop_servers EXIT

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
install_runtime
content_server=$(claim_port "$content_port" content-server) || exit 1
game_server=$(claim_port "$game_port" game-server) || exit 1
build_if_changed src/App/App.csproj build/app src
build_if_changed tools/Servers/Servers.csproj build/servers src tools/Servers
build_if_changed tools/Content/Content.csproj build/tools src tools/Content
# Started by the build folders' own names, the processes show which build they run from.
app=$(realpath build/app)
servers_build=$(realpath build/servers)
content_tool=$(realpath build/tools)/townhost-content.dll

# The sample game server, which the sample content connects to, and the content server, which serves
# what publish writes; both start while the content is signed.
mkdir -p "$out/site"
if [[ $game_server == start ]]; then
    port=$game_port start_server game-server dotnet "$servers_build/Servers.dll" game --host 127.0.0.1 --port "$game_port" --data "$out/game-server"
    game_server=$!
fi
if [[ $content_server == start ]]; then
    port=$content_port start_server content-server dotnet "$content_tool" serve --site "$out/site" --port "$content_port"
    content_server=$!
fi

# Signs the sample content into the packaged folder with the local key, made on first use (keys/ is never
# committed), and publishes it as the content server's current version (the first publish also becomes
# the packaged version).
[[ -f keys/signing-key.pem ]] || dotnet "$content_tool" keygen --keys keys >/dev/null
dotnet "$content_tool" build --keys keys --content "$content" --out "$out/packaged"
[[ -f $out/packaged/fonts/fonts.json ]] || tools/fonts/install.sh "$out/packaged/fonts" >/dev/null ||
    echo "play.sh: the packaged fonts are missing; the window uses the system's" >&2
dotnet "$content_tool" publish --keys keys --out "$out/packaged" --site "$out/site" --dir townhost
[[ $content_server == shared ]] || wait_for_port "$content_port" content-server "$content_server"
[[ $game_server == shared ]] || wait_for_port "$game_port" game-server "$game_server"

# The sample promotion service on 127.0.0.1:8443 (HTTPS; its certificate, made on first use in $out/promo,
# is the one the sample settings pin). The game runs without it, only without the promotion slot.
if recorded_server 8443 promo-server; then
    :
elif (exec 3<>/dev/tcp/127.0.0.1/8443) 2>/dev/null; then
    echo "play.sh: 127.0.0.1:8443 is taken; the game starts without the promotion service" >&2
else
    port=8443 start_server promo-server dotnet "$servers_build/Servers.dll" promo --host 127.0.0.1 --port 8443 --data "$out/promo"
    for _ in {1..200}; do
        (exec 3<>/dev/tcp/127.0.0.1/8443) 2>/dev/null && break
        kill -0 "${servers[-1]}" 2>/dev/null || { echo "play.sh: the promotion service did not start; see $out/promo-server.log" >&2; break; }
        sleep 0.05
    done
fi

packaged=()
[[ $out == build ]] || packaged=(--packaged "$out/packaged")

# The game runs in the background, so that a signal to this script (a kill, a closed terminal, Ctrl-C) is
# handled at once: it ends the game the way SIGTERM does, then the servers stop. A background child
# ignores SIGINT, hence SIGTERM for each signal; <&0 keeps this script's input as the game's.
end_game() {
    kill -TERM "$game" 2>/dev/null || true
    wait "$game" || true
    exit $((128 + $(kill -l "$1")))
}
dotnet "$app/TownHost.dll" "${packaged[@]}" "$@" <&0 &
game=$!
for signal in TERM INT HUP; do
    trap "end_game $signal" "$signal"
done
wait "$game"
