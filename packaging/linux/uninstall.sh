#!/usr/bin/env bash
# Removes what install.sh installed, by the list it left in the game's folder: its files, and
# its folders once they are empty, and the game's cache (~/.cache/tessera), which the game makes
# again from nothing. The player's own files (settings, scores: ~/.config/tessera) are never
# touched, nor anything else install.sh did not make.
set -euo pipefail

usage() {
  cat <<'TEXT'
Usage: uninstall.sh [--prefix DIR]

  --prefix DIR   remove the game installed with install.sh --prefix DIR
TEXT
}

fail() {
  printf 'uninstall.sh: %s\n' "$1" >&2
  exit 1
}

prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || fail "--prefix needs a folder."; prefix="$2"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) usage >&2; fail "unknown argument \"$1\"." ;;
  esac
done

if [ "$(id -u)" -eq 0 ] && [ -z "$prefix" ]; then
  fail "refusing to touch root's home folder. Run it as the player, or give the target with --prefix DIR."
fi

if [ -n "$prefix" ]; then
  case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac
  share="$prefix/share"
  bin="$prefix/bin"
else
  [ -n "${HOME:-}" ] || fail "HOME is not set; give the target with --prefix DIR."
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  bin="$HOME/.local/bin"
fi
data="${XDG_CONFIG_HOME:-${HOME:-/nonexistent}/.config}/tessera"
# The cache folder as the game finds it: a relative XDG_CACHE_HOME counts as unset.
cache=""
case "${XDG_CACHE_HOME:-}" in
  /*) cache="$XDG_CACHE_HOME/tessera" ;;
  *) [ -n "${HOME:-}" ] && cache="$HOME/.cache/tessera" ;;
esac

app="$share/tessera"
manifest="$app/.install-manifest"
[ -f "$manifest" ] || fail "no Tessera installed by install.sh was found in \"$app\"."

# Only what the installer can have made: files in the game's folder, the menu entry, the icons
# and the command; never the player's data folder, whatever the list says.
removable() {
  case "$1" in
    */../*|*/..|"$data"|"$data"/*) return 1 ;;
    "$app"/*|"$share/applications/tessera.desktop"|"$share/icons/hicolor/"*/apps/tessera.png|"$bin/tessera") return 0 ;;
    *) return 1 ;;
  esac
}

folders=()
while IFS= read -r entry; do
  kind="${entry%% *}"
  path="${entry#* }"
  case "$kind" in
    f) if removable "$path" && [ -f "$path" ] && [ ! -L "$path" ]; then rm -f -- "$path"; fi ;;
    l) if removable "$path" && [ -L "$path" ]; then rm -f -- "$path"; fi ;;
    d) folders+=("$path") ;;
  esac
done < "$manifest"
rm -f -- "$manifest"

# Deepest first; a folder that still holds something (the player's, or another program's) stays.
for ((i = ${#folders[@]} - 1; i >= 0; i--)); do
  folder="${folders[i]}"
  case "$folder" in "$data"|"$data"/*) continue ;; esac
  rmdir -- "$folder" 2>/dev/null || true
done

# Sprites, glyphs and sounds drawn by the game: nothing in it is the player's. A link there is
# not followed; it may point anywhere.
cache_note=""
if [ -n "$cache" ] && [ -d "$cache" ] && [ ! -L "$cache" ]; then
  case "$cache" in "$data"|"$data"/*) ;; *) rm -rf -- "$cache" && cache_note=" Its cache in $cache is removed too." ;; esac
fi

if [ -d "$app" ]; then
  printf 'Tessera is removed; %s still holds files it did not install, and is kept.%s\n' "$app" "$cache_note"
else
  printf 'Tessera is removed.%s\n' "$cache_note"
fi
printf 'Your settings and scores stay in %s\n' "$data"
