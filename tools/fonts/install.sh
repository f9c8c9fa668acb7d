#!/usr/bin/env bash
# Installs the fonts the window draws the update screen with, together with their licences, into a
# folder (default build/packaged/fonts/), and writes fonts.json, the fallback order the window reads.
# Debian 12; installs the font packages with apt-get when they are missing (that step needs root).
# Safe to run again: files are only rewritten when they differ.
set -euo pipefail

repo_root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
target=${1:-$repo_root/build/packaged/fonts}

# Fallback order: each character is drawn with the first font that has it.
# file | package | licence | source | what it is there for
fonts=(
    "NotoSans-Regular.ttf|fonts-noto-core|OFL-1.1|/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf|Latin with accents, Greek, Cyrillic, Vietnamese"
    "NotoSansArabic-Regular.ttf|fonts-noto-core|OFL-1.1|/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf|Arabic with presentation forms (FB50-FDFF, FE70-FEFC)"
    "NotoSansThai-Regular.ttf|fonts-noto-core|OFL-1.1|/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf|Thai"
    "DroidSansFallbackFull.ttf|fonts-droid-fallback|Apache-2.0|/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf|Chinese (simplified and traditional), Japanese, full-width forms"
    "NanumGothic.ttf|fonts-nanum|OFL-1.1|/usr/share/fonts/truetype/nanum/NanumGothic.ttf|Korean"
)

field() { local IFS='|'; local -a parts; read -r -a parts <<<"$1"; printf '%s' "${parts[$2]}"; }

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }

missing=()
for entry in "${fonts[@]}"; do
    package=$(field "$entry" 1)
    if ! installed "$package" && [[ ! " ${missing[*]-} " == *" $package "* ]]; then
        missing+=("$package")
    fi
done

if ((${#missing[@]})); then
    if [[ $(id -u) -ne 0 ]]; then
        echo "install.sh: missing packages ${missing[*]}; run as root to install them" >&2
        exit 1
    fi
    echo "Installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi

# Copies $1 to $2 unless $2 already holds the same bytes.
put() {
    if [[ ! -f $1 ]]; then
        echo "install.sh: $1 not found" >&2
        exit 1
    fi
    if ! cmp -s "$1" "$2"; then
        install -D -m 0644 "$1" "$2"
        echo "  $2"
    fi
}

mkdir -p "$target/licenses"
for entry in "${fonts[@]}"; do
    file=$(field "$entry" 0)
    package=$(field "$entry" 1)
    put "$(field "$entry" 3)" "$target/$file"
    put "/usr/share/doc/$package/copyright" "$target/licenses/$package.copyright"
done
# The Droid copyright file refers to the full Apache licence text instead of carrying it.
put /usr/share/common-licenses/Apache-2.0 "$target/licenses/Apache-2.0.txt"

json_text() { local s=${1//\\/\\\\}; printf '"%s"' "${s//\"/\\\"}"; }

manifest=$(mktemp "$target/.fonts.json.XXXXXX")
{
    printf '{\n  "fallback": [\n'
    for i in "${!fonts[@]}"; do
        entry=${fonts[$i]}
        package=$(field "$entry" 1)
        printf '    { "file": %s, "package": %s, "license": %s, "licenseFile": %s, "covers": %s }' \
            "$(json_text "$(field "$entry" 0)")" "$(json_text "$package")" "$(json_text "$(field "$entry" 2)")" \
            "$(json_text "licenses/$package.copyright")" "$(json_text "$(field "$entry" 4)")"
        if ((i < ${#fonts[@]} - 1)); then printf ',\n'; else printf '\n'; fi
    done
    printf '  ]\n}\n'
} >"$manifest"
if cmp -s "$manifest" "$target/fonts.json"; then
    rm -f "$manifest"
else
    chmod 0644 "$manifest"
    mv -f "$manifest" "$target/fonts.json"
    echo "  $target/fonts.json"
fi
echo "Fonts ready in $target"
