#!/bin/sh
# Removes what install.sh put in place, as listed in its .install-manifest: the game folder's
# files, the desktop entry and the icons, then each folder the install made once it is empty.
# The player's data folder (~/.local/share/ringspire: progress, settings, the log) stays.
set -eu

quiet=0
prefix=""
while [ $# -gt 0 ]; do
    case "$1" in
        --quiet) quiet=1; shift ;;
        --prefix) [ $# -ge 2 ] || { echo "usage: uninstall.sh [--prefix DIR]" >&2; exit 2; }; prefix="$2"; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; shift ;;
        *) echo "usage: uninstall.sh [--prefix DIR]" >&2; exit 2 ;;
    esac
done
[ -n "$prefix" ] || prefix="$(cd "$(dirname "$0")" && pwd -P)"
manifest="$prefix/.install-manifest"
[ -f "$manifest" ] || { echo "uninstall.sh: $prefix has no install manifest; nothing removed" >&2; exit 1; }

# Files first, then the folders the install made, innermost first (only when empty: anything the
# player put there keeps its folder).
dirs="$(grep '^d ' "$manifest" | sed 's/^d //' | sort -r)" || dirs=""
grep '^f ' "$manifest" | sed 's/^f //' | while IFS= read -r file; do
    rm -f "$file"
done
rm -f "$manifest"
printf '%s\n' "$dirs" | while IFS= read -r dir; do
    [ -n "$dir" ] && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null || true
done
[ "$quiet" -eq 1 ] || echo "Ringspire is removed from $prefix (your progress and settings are kept)"
