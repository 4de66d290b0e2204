#!/usr/bin/env bash
# Installs Tessera for the current user: the game's folder, its menu entry and its icons under
# the XDG data folder (usually ~/.local/share), and a `tessera` command in ~/.local/bin.
# Every file it makes is listed in the game's folder, so uninstall.sh removes exactly those.
# The player's own files (settings, scores: ~/.config/tessera) are never touched.
set -euo pipefail

usage() {
  cat <<'TEXT'
Usage: install.sh [--prefix DIR] [--from DIR]

  --prefix DIR   install under DIR/share and DIR/bin instead of ~/.local
  --from DIR     the published game folder (default: the folder holding this script)
TEXT
}

fail() {
  printf 'install.sh: %s\n' "$1" >&2
  exit 1
}

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
prefix=""
from="$here"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || fail "--prefix needs a folder."; prefix="$2"; shift 2 ;;
    --from) [ $# -ge 2 ] && [ -n "$2" ] || fail "--from needs a folder."; from="$2"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) usage >&2; fail "unknown argument \"$1\"." ;;
  esac
done

if [ "$(id -u)" -eq 0 ] && [ -z "$prefix" ]; then
  fail "refusing to install into root's home folder. Run it as the player, or give a target with --prefix DIR."
fi

exe_name="Tessera.Desktop"
[ -d "$from" ] || fail "the published game folder \"$from\" does not exist. Publish it first: dotnet publish src/Tessera.Desktop -c Release -r linux-x64 -o publish/linux-x64"
from="$(cd "$from" && pwd)"
if [ ! -f "$from/$exe_name" ] || [ ! -f "$from/tessera.desktop" ]; then
  fail "\"$from\" holds no published game ($exe_name or tessera.desktop is missing). Publish it first: dotnet publish src/Tessera.Desktop -c Release -r linux-x64 -o publish/linux-x64, then run publish/linux-x64/install.sh"
fi

if [ -n "$prefix" ]; then
  case "$prefix" in /*) ;; *) prefix="$PWD/$prefix" ;; esac
  share="$prefix/share"
  bin="$prefix/bin"
else
  [ -n "${HOME:-}" ] || fail "HOME is not set; give a target with --prefix DIR."
  share="${XDG_DATA_HOME:-$HOME/.local/share}"
  bin="$HOME/.local/bin"
fi
case "$share$bin" in
  *$'\n'*) fail "the target folder's name holds a line break; choose another." ;;
esac

app="$share/tessera"
manifest="$app/.install-manifest"
[ "$from" != "$app" ] || fail "the game is already installed in \"$app\"; to install another build, run install.sh from that build's folder."

entries=()
record() { entries+=("$1"); }

# The list is written however the script ends, so even a failure half-way leaves nothing
# that uninstall.sh does not know of.
scratch="$(mktemp -d)"
finish() {
  rm -rf -- "$scratch"
  if [ ${#entries[@]} -gt 0 ] && [ -d "$app" ]; then printf '%s\n' "${entries[@]}" > "$manifest"; fi
}
trap finish EXIT
"$from/$exe_name" --write-icons "$scratch/icons" >/dev/null || fail "the game could not draw its icons."

if [ -f "$manifest" ]; then
  printf 'Replacing the Tessera installed in %s\n' "$app"
  uninstall_args=()
  [ -z "$prefix" ] || uninstall_args=(--prefix "$prefix")
  bash "$app/uninstall.sh" ${uninstall_args[@]+"${uninstall_args[@]}"} >/dev/null
elif [ -e "$app" ]; then
  fail "\"$app\" exists and was not made by this installer; move it away first."
fi

# Folders are listed before what goes in them, and only those this script makes.
make_dir() {
  local dir="$1" parent
  [ -d "$dir" ] && return 0
  parent="$(dirname -- "$dir")"
  make_dir "$parent"
  mkdir -- "$dir"
  record "d $dir"
}

put() {
  local source="$1" target="$2"
  make_dir "$(dirname -- "$target")"
  cp -- "$source" "$target"
  record "f $target"
}

make_dir "$app"
while IFS= read -r -d '' file; do
  relative="${file#"$from"/}"
  put "$file" "$app/$relative"
done < <(find "$from" -type f -print0)

for icon in "$scratch/icons"/tessera-*.png; do
  size="${icon##*/tessera-}"
  size="${size%.png}"
  put "$icon" "$share/icons/hicolor/${size}x${size}/apps/tessera.png"
done

# The menu entry: Exec quotes the path (escaping what the entry format reserves), TryExec is a plain string.
exec_value="$(printf '%s' "$app/$exe_name" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
tryexec_value="$(printf '%s' "$app/$exe_name" | sed -e 's/\\/\\\\/g')"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_value" ;;
    TryExec=*) printf 'TryExec=%s\n' "$tryexec_value" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$from/tessera.desktop" > "$scratch/tessera.desktop"
put "$scratch/tessera.desktop" "$share/applications/tessera.desktop"
chmod 644 "$share/applications/tessera.desktop"

command_line="$app/$exe_name"
if [ ! -e "$bin/tessera" ] && [ ! -L "$bin/tessera" ]; then
  make_dir "$bin"
  ln -s -- "$app/$exe_name" "$bin/tessera"
  record "l $bin/tessera"
  command_line="$bin/tessera"
fi

printf 'Tessera is installed in %s\n' "$app"
printf 'Start it from the applications menu, or with: %s\n' "$command_line"
if [ -n "$prefix" ]; then
  printf 'To remove it: %q --prefix %q\n' "$app/uninstall.sh" "$prefix"
else
  printf 'To remove it: %q\n' "$app/uninstall.sh"
fi
