#!/bin/sh
# Installs this Ringspire release for the current user: the game folder (the one this script is
# in) is copied to ~/.local/share/ringspire-app (or --prefix DIR), the desktop entry goes to
# ~/.local/share/applications and the icons under ~/.local/share/icons/hicolor. Every file and
# folder it makes is listed in .install-manifest inside the game folder, so uninstall.sh removes
# exactly those. The player's data folder (~/.local/share/ringspire) is never touched.
set -eu

usage() {
    echo "usage: install.sh [--prefix DIR]" >&2
    echo "  --prefix DIR   put the game in DIR (default: \$XDG_DATA_HOME/ringspire-app, else ~/.local/share/ringspire-app)" >&2
    exit 2
}

: "${HOME:?HOME is not set}"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
prefix="$data_home/ringspire-app"
while [ $# -gt 0 ]; do
    case "$1" in
        --prefix) [ $# -ge 2 ] || usage; prefix="$2"; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; shift ;;
        -h|--help) usage ;;
        *) echo "install.sh: unknown argument: $1" >&2; usage ;;
    esac
done

source_dir="$(cd "$(dirname "$0")" && pwd -P)"
[ -x "$source_dir/Ringspire" ] || { echo "install.sh: no Ringspire executable beside this script ($source_dir)" >&2; exit 1; }
case "$prefix" in /*) ;; *) prefix="$(pwd -P)/$prefix" ;; esac
case "$prefix" in
    *"
"*) echo "install.sh: the folder name holds a line break" >&2; exit 1 ;;
esac
if [ "$prefix" = "$data_home/ringspire" ]; then
    echo "install.sh: $prefix is the player's data folder; choose another place" >&2
    exit 1
fi

# An earlier install at the same place is removed first (by its own manifest); anything else
# already there is left alone and the install stops.
if [ -f "$prefix/.install-manifest" ]; then
    if [ "$(cd "$prefix" && pwd -P)" = "$source_dir" ]; then
        echo "install.sh: this copy is already installed at $prefix" >&2
        exit 1
    fi
    sh "$prefix/uninstall.sh" --quiet
elif [ -e "$prefix" ] && [ -n "$(ls -A "$prefix" 2>/dev/null)" ]; then
    echo "install.sh: $prefix exists and is not an earlier install; remove it or choose --prefix" >&2
    exit 1
fi

manifest_tmp="$(mktemp)"
trap 'rm -f "$manifest_tmp"' EXIT

# Makes a folder and its missing parents, noting each one made (outermost first).
make_dir() {
    missing=""
    d="$1"
    while [ ! -d "$d" ]; do
        missing="$d
$missing"
        d="$(dirname "$d")"
    done
    printf '%s' "$missing" | while IFS= read -r m; do
        [ -n "$m" ] || continue
        mkdir "$m"
        printf 'd %s\n' "$m" >>"$manifest_tmp"
    done
}

# Copies one file, noting it (a file already there is replaced but was not ours: it is noted too,
# since it now holds this release's content).
put_file() {
    make_dir "$(dirname "$2")"
    cp "$1" "$2"
    printf 'f %s\n' "$2" >>"$manifest_tmp"
}

# The game folder.
make_dir "$prefix"
(cd "$source_dir" && find . -type d ! -name . | sort) | while IFS= read -r rel; do
    make_dir "$prefix/${rel#./}"
done
(cd "$source_dir" && find . -type f ! -name .install-manifest | sort) | while IFS= read -r rel; do
    rel="${rel#./}"
    cp -p "$source_dir/$rel" "$prefix/$rel"
    printf 'f %s\n' "$prefix/$rel" >>"$manifest_tmp"
done

# The icons, one per size the release ships.
for icon in "$source_dir"/icons/ringspire-*.png; do
    [ -f "$icon" ] || continue
    size="${icon##*/ringspire-}"
    size="${size%.png}"
    put_file "$icon" "$data_home/icons/hicolor/${size}x${size}/apps/ringspire.png"
done

# The desktop entry, pointing at the installed executable.
entry_dir="$data_home/applications"
make_dir "$entry_dir"
exec_path="$prefix/Ringspire"
case "$exec_path" in
    *[\ \"\'\\\$\`]*) exec_line="\"$(printf '%s' "$exec_path" | sed 's/[\\"`$]/\\\\&/g')\"" ;;
    *) exec_line="$exec_path" ;;
esac
# A "%" starts a field code in an Exec line; a literal one is written twice.
exec_line="$(printf '%s' "$exec_line" | sed 's/%/%%/g')"
sed -e "s|^Exec=.*|Exec=$(printf '%s' "$exec_line" | sed 's/[|&\\]/\\&/g')|" \
    -e "s|^Icon=.*|Icon=ringspire|" \
    "$source_dir/ringspire.desktop" >"$entry_dir/ringspire.desktop"
printf 'f %s\n' "$entry_dir/ringspire.desktop" >>"$manifest_tmp"

cp "$manifest_tmp" "$prefix/.install-manifest"
chmod 644 "$prefix/.install-manifest"
echo "Ringspire is installed in $prefix"
echo "Start it from your desktop's menu (Games) or with: \"$exec_path\""
echo "Remove it with: sh \"$prefix/uninstall.sh\""
