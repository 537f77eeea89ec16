#!/usr/bin/env bash
# Installs PostgreSQL from Debian's packages (when missing), starts a private cluster on
# loopback for the score-service tests, and hands back its connection string.
#
#   eval "$(bash .ci/postgres.sh)"     # or: source .ci/postgres.sh
#
# Either way TIDEFRAY_TEST_POSTGRES is exported afterwards. Progress goes to stderr; stdout carries
# only the export line. The password is made on the first run and kept root-only beside the cluster's
# configuration (never in the repo), so parallel runs share it.
set -euo pipefail

PG_PORT="${TIDEFRAY_PG_PORT:-55432}"
PG_CLUSTER="tidefray"
PG_DB="tidefray_test"
PG_USER="tidefray"

log() { echo "postgres.sh: $*" >&2; }

if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
  log "installing postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq postgresql >&2
fi

PG_VERSION="$(ls /usr/lib/postgresql | sort -V | tail -n1)"

if ! pg_lsclusters -h 2>/dev/null | awk '{print $1" "$2}' | grep -qx "$PG_VERSION $PG_CLUSTER"; then
  log "creating cluster $PG_VERSION/$PG_CLUSTER on port $PG_PORT"
  pg_createcluster "$PG_VERSION" "$PG_CLUSTER" --port "$PG_PORT" -- --auth-local=peer --auth-host=scram-sha-256 >&2
  # Loopback only.
  echo "listen_addresses = '127.0.0.1'" >> "/etc/postgresql/$PG_VERSION/$PG_CLUSTER/postgresql.conf"
fi

if ! pg_lsclusters -h | awk -v v="$PG_VERSION" -v c="$PG_CLUSTER" '$1==v && $2==c {print $4}' | grep -q online; then
  log "starting cluster"
  pg_ctlcluster "$PG_VERSION" "$PG_CLUSTER" start >&2
fi

PG_PORT="$(pg_lsclusters -h | awk -v v="$PG_VERSION" -v c="$PG_CLUSTER" '$1==v && $2==c {print $3}')"
# The role's password is kept beside the cluster's configuration (root only), so several test runs on one
# machine share it: a fresh password on every call would lock out a run already connected with the last one.
PG_SECRET="/etc/postgresql/$PG_VERSION/$PG_CLUSTER/tidefray-test-password"
PG_PASSWORD=""
if [ -s "$PG_SECRET" ]; then PG_PASSWORD="$(cat "$PG_SECRET")"; fi

psql_admin() { su postgres -c "psql -v ON_ERROR_STOP=1 -q -p $PG_PORT $*" >&2; }

if [ -n "$PG_PASSWORD" ] && PGPASSWORD="$PG_PASSWORD" psql -h 127.0.0.1 -p "$PG_PORT" -U "$PG_USER" -d postgres -tAc "SELECT 1" >/dev/null 2>&1; then
  log "reusing the test role's password"
else
  PG_PASSWORD="$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')"
  if su postgres -c "psql -p $PG_PORT -tAc \"SELECT 1 FROM pg_roles WHERE rolname='$PG_USER'\"" | grep -q 1; then
    psql_admin "-c \"ALTER ROLE $PG_USER LOGIN PASSWORD '$PG_PASSWORD'\""
  else
    psql_admin "-c \"CREATE ROLE $PG_USER LOGIN PASSWORD '$PG_PASSWORD'\""
  fi
  (umask 077 && printf '%s' "$PG_PASSWORD" > "$PG_SECRET")
fi
if ! su postgres -c "psql -p $PG_PORT -tAc \"SELECT 1 FROM pg_database WHERE datname='$PG_DB'\"" | grep -q 1; then
  psql_admin "-c \"CREATE DATABASE $PG_DB OWNER $PG_USER\""
fi

export TIDEFRAY_TEST_POSTGRES="Host=127.0.0.1;Port=$PG_PORT;Database=$PG_DB;Username=$PG_USER;Password=$PG_PASSWORD"
log "ready on 127.0.0.1:$PG_PORT, database $PG_DB"
echo "export TIDEFRAY_TEST_POSTGRES='$TIDEFRAY_TEST_POSTGRES'"
