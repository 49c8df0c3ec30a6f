#!/usr/bin/env bash
# Load run of the backend server on a private PostgreSQL (loopback only; stops by itself).
# Arguments: seconds of the steady run (default 60), milliseconds between one client's calls (default 50),
# number of clients (default 200), extra connection settings for the servers (e.g. "Maximum Pool Size=20").
#   bench/server-load.sh cases [SECONDS [THINK_MS [CLIENTS]]]   the seeds where a rank used to cost more (a wide
#       score range, 300,000 ties, a guest who climbed with 20,000 posts), three runs each
#   bench/server-load.sh sweep [SECONDS [THINK_MS [CLIENTS [RATES]]]]   open loop at rising rates (RATES: 1000,2000,...)
# MELODUNE_LOAD_SERVER_DLL=path/Melodune.Server.dll measures another build of the server against the same cases.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/packages.sh
source scripts/postgres.sh
ensure_postgres
trap stop_private_postgres EXIT
# a durable server as in production (fsync and synchronous commit on), with room for the million-row seed
start_private_postgres "-c shared_buffers=512MB -c max_wal_size=4GB -c shared_preload_libraries=pg_stat_statements"
dotnet build src/Melodune.Server -c Release -nologo -clp:ErrorsOnly
# the client as the servers: socket completions on the socket threads (see ServerProcess)
DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS=1 dotnet run --project bench/Melodune.Server.Load -c Release -- "$@"
