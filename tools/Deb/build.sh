#!/usr/bin/env bash
# Builds the Debian package of the game from a linux-x64 publish folder:
#   bash tools/Deb/build.sh PUBLISH_DIR [OUT_DIR]     (OUT_DIR defaults to artifacts/)
# The game goes to /usr/lib/zenqua with /usr/bin/zenqua pointing at it; the desktop entry (which
# registers zenqua: links), the icon, the manual page, the licence and the notices go where Debian
# keeps them. Prints the package's path.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
publish="$(cd "${1:?usage: build.sh PUBLISH_DIR [OUT_DIR]}" && pwd)"
out="${2:-$root/artifacts}"
arch=amd64
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")"
[ -x "$publish/zenqua" ] || { echo "deb: $publish/zenqua is missing: give the folder of dotnet publish -r linux-x64" >&2; exit 2; }

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
pkg="$stage/zenqua"
lib="$pkg/usr/lib/zenqua" doc="$pkg/usr/share/doc/zenqua"
install -d "$pkg/DEBIAN" "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/icons/hicolor/256x256/apps" \
  "$doc" "$pkg/usr/share/man/man6" "$pkg/usr/share/lintian/overrides"

# The program; its licence and notices live in the documentation folder instead.
cp -R "$publish"/. "$lib"/
rm -rf "$lib/LICENSE" "$lib/THIRD-PARTY-NOTICES.md" "$lib/licenses"
cp "$root/THIRD-PARTY-NOTICES.md" "$doc/"
[ -d "$publish/licenses" ] && cp -R "$publish/licenses" "$doc/licenses"
ln -s ../lib/zenqua/zenqua "$pkg/usr/bin/zenqua"
# The fonts are Debian's own packages of the same files (Depends), not copies of them.
for font in DejaVuSans.ttf DejaVuSans-Bold.ttf; do ln -sf ../../../share/fonts/truetype/dejavu/$font "$lib/fonts/$font"; done
ln -sf ../../../share/fonts/truetype/font-awesome/fontawesome-webfont.ttf "$lib/fonts/fontawesome-webfont.ttf"
rm -f "$doc/licenses/dejavu-fonts-ttf.txt"

# The icon, painted by the game itself into a throwaway home (no desktop tool is found on an empty PATH).
home="$stage/home"
HOME="$home" XDG_DATA_HOME="$home/data" XDG_CONFIG_HOME="$home/config" PATH=/nonexistent "$publish/zenqua" --install >/dev/null
cp "$home/data/icons/hicolor/256x256/apps/zenqua.png" "$pkg/usr/share/icons/hicolor/256x256/apps/zenqua.png"

cat > "$pkg/usr/share/applications/zenqua.desktop" <<ENTRY
[Desktop Entry]
Type=Application
Name=Zenqua
Comment=Swap tiles until every corner adds up
Exec=zenqua %u
Icon=zenqua
Terminal=false
Categories=Game;LogicGame;
Keywords=puzzle;tiles;sums;
MimeType=x-scheme-handler/zenqua;
ENTRY

# The manual page: the program's own --help, set as a list of options.
{
  echo ".TH ZENQUA 6 \"\" \"Zenqua $version\" \"Games\""
  echo ".SH NAME"
  echo "zenqua \\- puzzle game of tiles whose corners must add up"
  echo ".SH SYNOPSIS"
  echo ".B zenqua"
  echo "[\\fILINK\\fR] [\\fIOPTIONS\\fR]"
  echo ".SH DESCRIPTION"
  echo "A 3 \\(mu 3 board of tiles valued 0 to 7; each corner has a target sum of its three tiles,"
  echo "and the player swaps tiles until every corner matches. Without options the game opens its window."
  echo ".SH OPTIONS"
  "$publish/zenqua" --help | sed -n '/^  /p' | sed 's/\\/\\\\/g; s/-/\\-/g' | awk '
    /^  [^ ]/ { line = substr($0, 3); split(line, parts, /  +/); printf ".TP\n.B %s\n%s\n", parts[1], substr(line, length(parts[1]) + 1); next }
    { sub(/^ +/, ""); print }' | sed 's/^ \+//'
  echo ".SH FILES"
  echo '.TP'
  echo '.I ~/.local/share/Zenqua/Zenqua.dat'
  echo 'the save file (in \fBXDG_DATA_HOME\fR/Zenqua when that is set)'
  echo '.TP'
  echo '.I ~/.config/Zenqua/settings.json'
  echo 'the settings: a JSON object of strings, each key also read from the environment as ZENQUA_\fIKEY\fR'
  echo '(in \fBXDG_CONFIG_HOME\fR/Zenqua when that is set)'
} | gzip -9n > "$pkg/usr/share/man/man6/zenqua.6.gz"

{
  echo "Zenqua, by The Zenqua developers. The game's own code is under the MIT licence:"
  echo
  sed 's/^/ /; s/^ $/ ./' "$root/LICENSE"
  cat "$here/copyright"
} > "$doc/copyright"
sed "s/@VERSION@/$version/; s/@DATE@/$(date -u -R -d "@$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)")/" "$here/changelog" | gzip -9n > "$doc/changelog.gz"
cp "$here/lintian-overrides" "$pkg/usr/share/lintian/overrides/zenqua"

# Stripped shared libraries, modes as Debian wants them.
find "$lib" -name '*.so*' -type f -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} +
find "$pkg" -type d -exec chmod 0755 {} +
find "$pkg" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/zenqua"
objcopy --remove-section=.comment "$lib/zenqua"

size="$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)"
sed "s/@VERSION@/$version/; s/@ARCH@/$arch/; s/@SIZE@/$size/" "$here/control" > "$pkg/DEBIAN/control"
(cd "$pkg" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$pkg/DEBIAN/md5sums"
chmod 0644 "$pkg/DEBIAN/control" "$pkg/DEBIAN/md5sums"

mkdir -p "$out"
deb="$out/zenqua_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >/dev/null
echo "$deb"
