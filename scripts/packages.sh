# What the game and its tests need from the system; sourced by the other scripts.
# The window library opens X11, OpenGL and ALSA itself at run time, so those are checked by library name.

RUNTIME_LIBS=(libsndfile.so.1 libGL.so.1 libX11.so.6 libXcursor.so.1 libXrandr.so.2 libXi.so.6 libXinerama.so.1 libX11-xcb.so.1 libXrender.so.1 libXext.so.6 libasound.so.2)
RUNTIME_PACKAGES=(libsndfile1 libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libx11-xcb1 libxrender1 libxext6 "libasound2t64|libasound2" xdg-utils)

missing_libs() {
    local lib known
    # ldconfig lives in /sbin, which a player's PATH often leaves out; the cache is read once
    known=$({ command -v ldconfig >/dev/null 2>&1 && ldconfig -p; } || /sbin/ldconfig -p 2>/dev/null || true)
    for lib in "${RUNTIME_LIBS[@]}"; do
        grep -qF "$lib" <<<"$known" || echo "$lib"
    done
    compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null || echo "swrast_dri.so"
}

# Installs packages as root; "a|b" takes the first name the package index knows.
install_packages() {
    if [ "$(id -u)" -ne 0 ]; then
        echo "Missing system packages; as root run: apt-get install ${*//|*/}" >&2
        return 1
    fi
    apt-get update -qq
    local wanted=() choice alt
    for choice in "$@"; do
        IFS='|' read -ra alts <<<"$choice"
        for alt in "${alts[@]}"; do
            if apt-cache show "$alt" >/dev/null 2>&1; then wanted+=("$alt"); break; fi
        done
    done
    echo "Installing: ${wanted[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${wanted[@]}" >/dev/null
}

ensure_runtime() {
    [ -z "$(missing_libs)" ] || install_packages "${RUNTIME_PACKAGES[@]}"
}

ensure_test_tools() {
    local wanted=()
    command -v Xvfb >/dev/null || wanted+=(xvfb)
    command -v aplay >/dev/null || wanted+=(alsa-utils)
    # The sound device that keeps real time and is recorded: a private sound server with a null sink.
    command -v pulseaudio >/dev/null || wanted+=(pulseaudio)
    command -v parec >/dev/null || wanted+=(pulseaudio-utils)
    # The reminder tests start a private session bus of their own.
    command -v dbus-daemon >/dev/null || wanted+=("dbus-daemon|dbus")
    # The import tests encode the synthesizer's songs into the formats players bring; FLAC is decoded by libsndfile.
    command -v lame >/dev/null || wanted+=(lame)
    command -v flac >/dev/null || wanted+=(flac)
    command -v oggenc >/dev/null || wanted+=(vorbis-tools)
    [ -z "$(missing_libs)" ] || wanted+=("${RUNTIME_PACKAGES[@]}")
    [ ${#wanted[@]} -eq 0 ] || install_packages "${wanted[@]}"
}

# The server tests and the load run need a PostgreSQL server program (not a running service).
postgres_bin() {
    local dir
    for dir in /usr/lib/postgresql/*/bin; do
        [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ] && { echo "$dir"; return 0; }
    done
    return 1
}

ensure_postgres() {
    postgres_bin >/dev/null || install_packages postgresql
    postgres_bin >/dev/null || { echo "PostgreSQL server programs not found after installing" >&2; return 1; }
}

# scripts/package and its tests: Debian packages built and installed, zips, the restore's records read.
ensure_package_tools() {
    local wanted=()
    command -v dpkg-deb >/dev/null || wanted+=(dpkg)
    command -v jq >/dev/null || wanted+=(jq)
    command -v zip >/dev/null || wanted+=(zip)
    command -v unzip >/dev/null || wanted+=(unzip)
    command -v file >/dev/null || wanted+=(file)
    [ ${#wanted[@]} -eq 0 ] || install_packages "${wanted[@]}"
}

# The command-line benchmarks time whole program runs.
ensure_bench_tools() {
    command -v hyperfine >/dev/null || install_packages hyperfine
}
