# A private PostgreSQL server in a temporary folder, run as an unprivileged user, listening on a free port of
# 127.0.0.1 only; sourced by scripts/test and the load run. start_private_postgres exports its connection
# string as MELODUNE_TEST_POSTGRES; stop_private_postgres stops it and removes the folder.

PG_DIR=""
PG_PORT=""
PG_USER=""

pg_as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u "$PG_USER" -- "$@"; else "$@"; fi
}

free_port() {
    local port
    for _ in $(seq 1 200); do
        port=$((20000 + RANDOM % 30000))
        (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return 0; }
    done
    return 1
}

# Arguments: extra server settings, e.g. "-c fsync=off".
start_private_postgres() {
    local bin
    bin=$(postgres_bin)
    if [ "$(id -u)" -eq 0 ]; then
        if id postgres >/dev/null 2>&1; then PG_USER=postgres; else PG_USER=nobody; fi
    else
        PG_USER=$(id -un)
    fi
    PG_DIR=$(mktemp -d /tmp/melodune-pg.XXXXXX)
    chmod 700 "$PG_DIR"
    [ "$(id -u)" -ne 0 ] || chown "$PG_USER" "$PG_DIR"
    pg_as_owner "$bin/initdb" -D "$PG_DIR/data" -U melodune -A trust --no-sync -E UTF8 --locale=C.UTF-8 >"$PG_DIR/initdb.log" 2>&1 \
        || { cat "$PG_DIR/initdb.log" >&2; return 1; }
    PG_PORT=$(free_port)
    pg_as_owner "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 start \
        -o "-p $PG_PORT -c listen_addresses=127.0.0.1 -k $PG_DIR -c max_connections=600 $*" >/dev/null \
        || { cat "$PG_DIR/server.log" >&2; return 1; }
    export MELODUNE_TEST_POSTGRES="Host=127.0.0.1;Port=$PG_PORT;Username=melodune;Database=postgres"
    # lets a load run restart the server to show that the service recovers
    export MELODUNE_PG_CTL="$bin/pg_ctl"
    export MELODUNE_PG_DATA="$PG_DIR/data"
    export MELODUNE_PG_USER="$PG_USER"
    export MELODUNE_PG_LOG="$PG_DIR/server.log"
}

stop_private_postgres() {
    [ -n "$PG_DIR" ] || return 0
    pg_as_owner "$(postgres_bin)/pg_ctl" -D "$PG_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$PG_DIR"
    PG_DIR=""
}
