#!/usr/bin/env bash
# Installs HouseMiner for the current user, following the freedesktop conventions, or removes it again.
#
#   packaging/install.sh                 build the release (dotnet publish) and install it
#   packaging/install.sh --from DIR      install a release already published into DIR
#   packaging/install.sh --uninstall     remove exactly what the install put there
#
# The program goes to ~/.local/lib/houseminer, a launcher to ~/.local/bin/houseminer, and the desktop
# entry, the icons (hicolor theme) and the AppStream metainfo under $XDG_DATA_HOME (~/.local/share).
# Every file and folder the install makes is listed in ~/.local/lib/houseminer/installed-files; the
# uninstall removes those (a folder only when it is empty then) and nothing else, so the player's data folder and settings always stay.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(dirname "$here")"
id=game.houseminer.HouseMiner

die() { echo "install.sh: $*" >&2; exit 1; }

[ -n "${HOME:-}" ] && [ "${HOME#/}" != "$HOME" ] || die "HOME must be set to an absolute path"
data_home="${XDG_DATA_HOME:-}"
[ -n "$data_home" ] && [ "${data_home#/}" != "$data_home" ] || data_home="$HOME/.local/share"
program_dir="$HOME/.local/lib/houseminer"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/houseminer"
manifest="$program_dir/installed-files"

mode=install
from=""
while [ $# -gt 0 ]; do
  case "$1" in
    --uninstall) mode=uninstall ;;
    --from) [ $# -ge 2 ] || die "--from needs the folder of a published release"; from="$2"; shift ;;
    --from=*) from="${1#--from=}" ;;
    -h|--help) sed -n '2,11p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) die "unknown option $1 (see --help)" ;;
  esac
  shift
done

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "HouseMiner is not installed for this user (no $manifest)."
    return 0
  fi
  # The files first, then the folders the install made, innermost first, each only if it is empty now.
  local kind path listed=()
  while IFS=$'\t' read -r kind path; do listed+=("$kind"$'\t'"$path"); done < "$manifest"
  rm -f -- "$manifest"
  for entry in "${listed[@]}"; do
    [ "${entry%%$'\t'*}" = file ] && rm -f -- "${entry#*$'\t'}"
  done
  for ((i = ${#listed[@]} - 1; i >= 0; i--)); do
    entry="${listed[i]}"
    [ "${entry%%$'\t'*}" = dir ] && { rmdir -- "${entry#*$'\t'}" 2>/dev/null || true; }
  done
  echo "HouseMiner is uninstalled. Your saved game and settings are kept."
}

if [ "$mode" = uninstall ]; then
  uninstall
  exit 0
fi

# A new install replaces an old one completely.
[ -f "$manifest" ] && uninstall >/dev/null

staging="$(mktemp -d)"
trap 'rm -rf -- "$staging"' EXIT
if [ -z "$from" ]; then
  command -v dotnet >/dev/null || die "the .NET SDK (dotnet) is needed to build the release; or give --from DIR"
  from="$staging/release"
  echo "Building the release..."
  dotnet publish "$repo/src/HouseMiner.Desktop" -r linux-x64 -o "$from" >/dev/null || die "dotnet publish failed"
fi
[ -x "$from/HouseMiner" ] || die "$from holds no published HouseMiner program"

files=()
dirs=()
make_dir() {
  # Records every folder it makes, from the outermost missing one in.
  local missing=() d="$1"
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d="$(dirname "$d")"; done
  for d in "${missing[@]}"; do mkdir -- "$d"; dirs+=("$d"); done
}
put() { # put SOURCE TARGET MODE
  make_dir "$(dirname "$2")"
  install -m "$3" -- "$1" "$2"
  files+=("$2")
}

make_dir "$program_dir"
for f in "$from"/*; do
  [ -f "$f" ] || continue
  case "$(basename "$f")" in
    *.pdb|*.dbg) continue ;;
    HouseMiner|*.so|*.so.*) put "$f" "$program_dir/$(basename "$f")" 755 ;;
    *) put "$f" "$program_dir/$(basename "$f")" 644 ;;
  esac
done
if [ -d "$from/assets" ]; then
  while IFS= read -r -d '' f; do
    put "$f" "$program_dir/${f#"$from"/}" 644
  done < <(find "$from/assets" -type f -print0)
fi

# The launcher starts the installed program; the program finds its native library beside itself.
printf '#!/bin/sh\nexec "%s" "$@"\n' "$program_dir/HouseMiner" > "$staging/houseminer"
put "$staging/houseminer" "$launcher" 755

# The desktop entry names the launcher by its full path, quoted as the entry's rules ask.
exec_path="$(printf '%s' "$launcher" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"
sed "s|@LAUNCHER@|\"$exec_path\"|" "$here/$id.desktop" > "$staging/$id.desktop"
put "$staging/$id.desktop" "$data_home/applications/$id.desktop" 644
put "$here/$id.metainfo.xml" "$data_home/metainfo/$id.metainfo.xml" 644

# The icons are drawn by the game itself, at each size of the hicolor theme.
"$program_dir/HouseMiner" --write-icons "$staging/icons" >/dev/null || die "the program could not draw its icons"
while IFS= read -r -d '' f; do
  put "$f" "$data_home/icons/hicolor/${f#"$staging/icons/"}" 644
done < <(find "$staging/icons" -type f -name "$id.png" -print0)

# Folders in the order they were made (outermost first), then the files.
{
  for d in "${dirs[@]}"; do printf 'dir\t%s\n' "$d"; done
  for f in "${files[@]}"; do printf 'file\t%s\n' "$f"; done
} > "$manifest"

echo "HouseMiner $("$program_dir/HouseMiner" --version | sed 's/^HouseMiner //') is installed:"
echo "  program   $program_dir"
echo "  launcher  $launcher"
echo "  menu      $data_home/applications/$id.desktop"
case ":${PATH:-}:" in
  *":$bin_dir:"*) ;;
  *) echo "  ($bin_dir is not on your PATH: start it from the desktop's menu, or add it to PATH.)" ;;
esac
