#!/usr/bin/env bash
# Makes a PostgreSQL server answer on 127.0.0.1 for the ranking server's tests and prints the connection
# string on standard output (everything else goes to standard error), so a caller can do
#   export BRANTOLEUM_TEST_PG="$(bash scripts/postgres-for-tests.sh)"
# On Debian as root it installs PostgreSQL with apt when it is missing and starts the cluster when it is
# down. The role and database it creates are for tests only.
set -euo pipefail

PG_HOST=127.0.0.1
PG_PORT="${BRANTOLEUM_TEST_PG_PORT:-5432}"
PG_USER="${BRANTOLEUM_TEST_PG_USER:-brantoleum_test}"
PG_PASSWORD="${BRANTOLEUM_TEST_PG_PASSWORD:-brantoleum_test}"
PG_DB="${BRANTOLEUM_TEST_PG_DB:-brantoleum_test}"

log() { echo "postgres-for-tests: $*" >&2; }

answers() { pg_isready -q -h "$PG_HOST" -p "$PG_PORT" 2>/dev/null; }

if ! command -v pg_isready >/dev/null 2>&1 || ! answers; then
    if [ "$(id -u)" -ne 0 ]; then
        log "no PostgreSQL answers on $PG_HOST:$PG_PORT and this is not root: start one by hand"
        exit 1
    fi
    if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
        log "installing PostgreSQL with apt"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -q >&2
        apt-get install -y -q postgresql >&2
    fi
    if ! pg_lsclusters -h 2>/dev/null | grep -q .; then
        version="$(ls /usr/lib/postgresql | sort -V | tail -n1)"
        log "creating cluster $version/main"
        pg_createcluster "$version" main --port "$PG_PORT" >&2
    fi
    read -r version cluster _ < <(pg_lsclusters -h | head -n1)
    log "starting cluster $version/$cluster"
    pg_ctlcluster "$version" "$cluster" start >&2 || service postgresql start >&2
    for _ in $(seq 1 60); do
        answers && break
        sleep 0.5
    done
    if ! answers; then
        log "PostgreSQL did not start"
        exit 1
    fi
fi

# Runs one SQL statement as the cluster's administrator and prints its single value.
psql_admin() {
    if [ "$(id -u)" -eq 0 ]; then
        runuser -u postgres -- psql -p "$PG_PORT" -v ON_ERROR_STOP=1 -qtA -c "$1"
    else
        psql -h "$PG_HOST" -p "$PG_PORT" -U postgres -v ON_ERROR_STOP=1 -qtA -c "$1"
    fi
}

if [ "$(psql_admin "SELECT 1 FROM pg_roles WHERE rolname = '$PG_USER'")" != "1" ]; then
    log "creating role $PG_USER"
    psql_admin "CREATE ROLE $PG_USER LOGIN PASSWORD '$PG_PASSWORD'" >&2
fi
if [ "$(psql_admin "SELECT 1 FROM pg_database WHERE datname = '$PG_DB'")" != "1" ]; then
    log "creating database $PG_DB"
    psql_admin "CREATE DATABASE $PG_DB OWNER $PG_USER" >&2
fi

echo "Host=$PG_HOST;Port=$PG_PORT;Username=$PG_USER;Password=$PG_PASSWORD;Database=$PG_DB"
