#!/bin/sh
# Installs Kerbside from this unpacked archive where a desktop looks for programs:
#   ./install.sh                 for you alone, into ~/.local (no root needed)
#   sudo ./install.sh --system   for everyone, into /usr/local
#   ./install.sh --prefix DIR    into DIR (DIR/bin, DIR/lib/kerbside, DIR/share)
# and takes it away again with --uninstall (with the same --system or --prefix). An installed copy
# keeps this script as PREFIX/lib/kerbside/install.sh, so it can always be uninstalled.
# Your progress and settings are not touched either way: they live in ~/.local/share/kerbside.
set -eu

id=org.kerbside.kerbside
prefix="$HOME/.local"
again=""
uninstall=no
while [ $# -gt 0 ]; do
  case "$1" in
    --system) prefix=/usr/local; again=" --system" ;;
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; again=" --prefix '$2'"; shift ;;
    --uninstall) uninstall=yes ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
  shift
done
case "$prefix" in
  /*) ;;
  *) prefix="$(pwd)/$prefix" ;;
esac
case "$prefix" in
  *[\"\\\$\`\|\&]*) echo "install.sh: a folder whose name holds \" \\ \$ \` | or & cannot be named in a menu entry; choose another" >&2; exit 2 ;;
esac

app="$prefix/lib/kerbside"
icons="$prefix/share/icons/hicolor"
sizes="16 22 24 32 48 64 128 256 512"

refresh() {
  # Menus and icon caches pick the change up at once where the desktop keeps such caches.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t -f "$icons" 2>/dev/null || true; fi
}

remove() {
  # Only what an install put there: the game's own folder, its command, entry, metadata and icons.
  if [ -e "$app" ] && [ ! -e "$app/Kerbside.Desktop" ]; then
    echo "install.sh: $app is not a Kerbside installation; left as it is" >&2
    exit 1
  fi
  rm -rf "$app"
  if [ "$(readlink "$prefix/bin/kerbside" 2>/dev/null || true)" = "../lib/kerbside/Kerbside.Desktop" ]; then rm -f "$prefix/bin/kerbside"; fi
  rm -f "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
  for s in $sizes; do rm -f "$icons/${s}x${s}/apps/$id.png"; done
}

if [ "$uninstall" = yes ]; then
  remove
  refresh
  echo "Kerbside is uninstalled from $prefix (your progress in ~/.local/share/kerbside is kept)."
  exit 0
fi

here="$(cd "$(dirname "$0")" && pwd)"
if [ -x "$here/Kerbside.Desktop" ]; then
  echo "install.sh: this is the installed copy; it can only --uninstall (install from the unpacked archive)" >&2
  exit 1
fi
if [ ! -x "$here/lib/kerbside/Kerbside.Desktop" ]; then
  echo "install.sh: run it from the unpacked archive (no lib/kerbside/Kerbside.Desktop beside it)" >&2
  exit 1
fi

if [ -e "$prefix/bin/kerbside" ] || [ -L "$prefix/bin/kerbside" ]; then
  if [ "$(readlink "$prefix/bin/kerbside" 2>/dev/null || true)" != "../lib/kerbside/Kerbside.Desktop" ]; then
    echo "install.sh: $prefix/bin/kerbside is another program's; nothing was installed" >&2
    exit 1
  fi
fi
# A new version replaces the old one whole, so no file of the old one is left behind.
remove
mkdir -p "$prefix/bin" "$prefix/lib" "$prefix/share/applications" "$prefix/share/metainfo"
cp -R "$here/lib/kerbside" "$app"
cp "$0" "$app/install.sh"
chmod 755 "$app/install.sh" "$app/Kerbside.Desktop"
ln -s "../lib/kerbside/Kerbside.Desktop" "$prefix/bin/kerbside"
# The menu entry names the command by its full path: ~/.local/bin is not on every desktop's PATH.
sed -e "s|^Exec=.*|Exec=\"$prefix/bin/kerbside\"|" -e "s|^TryExec=.*|TryExec=$prefix/bin/kerbside|" \
  "$here/share/applications/$id.desktop" > "$prefix/share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
for s in $sizes; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/$id.png" "$icons/${s}x${s}/apps/"
done
refresh

echo "Kerbside is installed in $prefix: it is in your desktop's menu (Games), and 'kerbside' starts it."
case ":$PATH:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH: start it from the menu, or as $prefix/bin/kerbside.)" ;;
esac
echo "To remove it: $app/install.sh --uninstall$again"
