#!/usr/bin/env bash
# Builds the player's packages from this checkout into out/packages (or --out DIR):
#   linux    quillora-VERSION-linux-x64.tar.gz   the game, install.sh and uninstall.sh
#   deb      quillora_VERSION_amd64.deb           for Debian and Ubuntu (dpkg-deb)
#   windows  quillora-VERSION-win-x64.zip         portable: unzip and run Quillora.exe
#   macos    quillora-VERSION-osx-arm64.zip, quillora-VERSION-osx-x64.zip   Quillora.app, unsigned
# usage: tools/packaging/package.sh [--out DIR] [linux|deb|windows|macos ...]   (default: all)
# Runs on Linux x64: the icons are drawn by the linux-x64 build.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/out/packages"
targets=()
while [ $# -gt 0 ]; do
    case $1 in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        linux|deb|windows|macos) targets+=("$1"); shift ;;
        -h|--help) sed -n '2,8s/^# \{0,1\}//p' "$0"; exit 0 ;;
        *) echo "package.sh: unknown argument $1 (try --help)" >&2; exit 2 ;;
    esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux deb windows macos)
wants() { local t; for t in "${targets[@]}"; do [ "$t" = "$1" ] && return 0; done; return 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(dotnet msbuild "$repo/src/Quillora/Quillora.csproj" -getProperty:Version -nologo | tr -d '[:space:]')"
[ -n "$version" ] || { echo "package.sh: no Version in src/Quillora/Quillora.csproj" >&2; exit 1; }
work="$out/work"
rm -rf "$work"
mkdir -p "$work"

publish() {  # RID: the player's build in $work/publish/RID, with plain file modes
    local rid=$1 dir="$work/publish/$1"
    [ -d "$dir" ] && return 0
    echo "publishing $rid"
    if ! dotnet publish "$repo/src/Quillora" -c Release -r "$rid" -o "$dir" -nologo >"$work/publish-$rid.log" 2>&1; then
        tail -20 "$work/publish-$rid.log" >&2
        echo "package.sh: dotnet publish -r $rid failed" >&2
        exit 1
    fi
    # Files from the NuGet cache come with its modes (0744); a package should not.
    find "$dir" -type d -exec chmod 755 {} +
    find "$dir" -type f -exec chmod 644 {} +
    chmod 755 "$dir/Quillora"*
}

icons() {  # the icon files, drawn by the Linux build
    [ -d "$work/icons" ] && return 0
    publish linux-x64
    "$work/publish/linux-x64/Quillora" --write-icon "$work/icons" >/dev/null
}

# Archives list their files by name, with no owner and the last commit's time: the archive adds no differences of its own.
stamp="$(git -C "$repo" log -1 --format=%ct 2>/dev/null || echo 0)"
tarball() {  # DIR ARCHIVE
    tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
        -cf - "$(basename "$1")" | gzip -9n >"$2"
}
zipped() {  # DIR ARCHIVE
    find "$1" -exec touch -h -d "@$stamp" {} +
    rm -f "$2"
    (cd "$(dirname "$1")" && find "$(basename "$1")" -print | LC_ALL=C sort | zip -q -X -9 -@ "$2")
}

linux_package() {
    publish linux-x64
    local name="quillora-$version-linux-x64" dir="$work/linux/quillora-$version-linux-x64"
    mkdir -p "$dir"
    cp -R "$work/publish/linux-x64/." "$dir/"
    # Debug symbols are all raylib's library carries besides its code; the game has no use for them.
    strip --strip-unneeded "$dir/libraylib.so"
    install -m 755 "$here/linux/install.sh" "$here/linux/uninstall.sh" "$dir/"
    install -m 644 "$here/linux/places.sh" "$dir/"
    install -m 644 "$here/linux/quillora.desktop" "$dir/"
    tarball "$dir" "$out/$name.tar.gz"
    echo "$out/$name.tar.gz"
}

deb_package() {
    publish linux-x64
    icons
    local root="$work/deb/root" deb="$out/quillora_${version}_amd64.deb"
    mkdir -p "$root/DEBIAN" "$root/usr/lib/quillora" "$root/usr/games" "$root/usr/share/applications" \
        "$root/usr/share/doc/quillora" "$root/usr/share/man/man6"
    cp -R "$work/publish/linux-x64/Quillora" "$work/publish/linux-x64/libraylib.so" "$work/publish/linux-x64/resources" "$root/usr/lib/quillora/"
    strip --strip-unneeded "$root/usr/lib/quillora/libraylib.so"
    # The licences are in the copyright file; the runtime's long notices go beside it.
    find "$root/usr/lib/quillora/resources" -name 'LICENSE-*' -delete -o -name 'COPYRIGHT-*' -delete
    ln -s ../lib/quillora/Quillora "$root/usr/games/quillora"
    sed -e 's|^Exec=.*|Exec=/usr/games/quillora|' -e 's|^TryExec=.*|TryExec=/usr/games/quillora|' \
        "$here/linux/quillora.desktop" >"$root/usr/share/applications/quillora.desktop"
    local size
    for size in 16 24 32 48 64 128 256; do
        install -D -m 644 "$work/icons/quillora-$size.png" "$root/usr/share/icons/hicolor/${size}x$size/apps/quillora.png"
    done
    install -m 644 "$here/debian/copyright" "$root/usr/share/doc/quillora/copyright"
    install -D -m 644 "$here/debian/lintian-overrides" "$root/usr/share/lintian/overrides/quillora"
    gzip -9n <"$work/publish/linux-x64/licenses/THIRD-PARTY-NOTICES-dotnet.txt" >"$root/usr/share/doc/quillora/THIRD-PARTY-NOTICES-dotnet.txt.gz"
    sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$(date -R -d "@$stamp")|" "$here/debian/changelog.in" | gzip -9n >"$root/usr/share/doc/quillora/changelog.gz"
    sed -e "s|@VERSION@|$version|" "$here/debian/quillora.6" | gzip -9n >"$root/usr/share/man/man6/quillora.6.gz"
    find "$root" -type d -exec chmod 755 {} +
    find "$root/usr" -type f -exec chmod 644 {} +
    chmod 755 "$root/usr/lib/quillora/Quillora"

    # The libraries the executables link, from dpkg-shlibdeps when it is here; the window library
    # opens X11 and OpenGL itself, so those are named by hand.
    local depends="libc6 (>= 2.27), libgcc-s1, libstdc++6"
    if command -v dpkg-shlibdeps >/dev/null 2>&1; then
        local shl="$work/deb/shlibs"
        mkdir -p "$shl/debian"
        printf 'Source: quillora\n\nPackage: quillora\nArchitecture: amd64\n' >"$shl/debian/control"
        local found
        found="$(cd "$shl" && dpkg-shlibdeps -O --ignore-missing-info "$root/usr/lib/quillora/Quillora" "$root/usr/lib/quillora/libraylib.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')" || true
        [ -n "$found" ] && depends="$found"
    fi
    depends="$depends, libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2"
    sed -e "s|@VERSION@|$version|" -e "s|@SIZE@|$(du -sk --apparent-size "$root/usr" | cut -f1)|" -e "s|@DEPENDS@|$depends|" \
        "$here/debian/control.in" >"$root/DEBIAN/control"
    (cd "$root" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
    chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
    find "$root" -exec touch -h -d "@$stamp" {} +
    SOURCE_DATE_EPOCH="$stamp" dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
    echo "$deb"
}

windows_package() {
    publish win-x64
    local dir="$work/windows/Quillora" name="quillora-$version-win-x64"
    mkdir -p "$dir"
    cp -R "$work/publish/win-x64/." "$dir/"
    zipped "$dir" "$out/$name.zip"
    echo "$out/$name.zip"
}

macos_package() {  # RID
    publish "$1"
    icons
    local app="$work/$1/Quillora.app" name="quillora-$version-$1"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    # Code in MacOS, everything else in Resources, where the game looks for it and signing expects it.
    cp "$work/publish/$1/Quillora" "$work/publish/$1/libraylib.dylib" "$app/Contents/MacOS/"
    cp -R "$work/publish/$1/resources/." "$app/Contents/Resources/"
    cp -R "$work/publish/$1/licenses" "$app/Contents/Resources/"
    cp "$work/icons/quillora.icns" "$app/Contents/Resources/"
    sed "s|@VERSION@|$version|g" "$here/macos/Info.plist.in" >"$app/Contents/Info.plist"
    printf 'APPL????' >"$app/Contents/PkgInfo"
    chmod 755 "$app/Contents/MacOS/Quillora"
    zipped "$app" "$out/$name.zip"
    echo "$out/$name.zip"
}

wants linux && linux_package
wants deb && deb_package
wants windows && windows_package
if wants macos; then macos_package osx-arm64; macos_package osx-x64; fi
exit 0
