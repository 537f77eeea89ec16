#!/usr/bin/env bash
# Saturation and fixed-rate latency of the score service, for one or more builds side by side:
#   bench/Tidefray.Benchmarks/score-load/fixed-rate.sh sqlite|postgres [SERVER-DLL ...]
# (default: this worktree's Release build). Seeds PLAYERS players once (default 1M), then for each
# build in turn, on a fresh copy of the seeded database: starts the service pinned to SERVER_CPUS
# (0-3), and from LOAD_CPUS (4-10) runs the benchmarks tool's open-loop load generator
# (--score-load): the mix of 90% own-rank queries and 10% posts closed-loop (its saturated rate and
# latency), the same mix open-loop at half of that rate (latency from each request's due time), and
# posts alone closed-loop. ROUNDS (default 1) repeats the builds in turn, so that old and new are
# measured in the same minutes. PostgreSQL needs TIDEFRAY_TEST_POSTGRES (eval "$(bash .ci/postgres.sh)");
# its server processes are pinned to PG_CPUS (11-14) for the run. On a machine busy with other
# work, PRIO (default "nice -n -10") runs the service, the load generator and PostgreSQL ahead of it,
# so the figures are more the service's and less the neighbours'. (Never real-time scheduling: the
# runtime's spinning threads, server GC's among them, can then starve the threads they wait for.)
# Every run is bounded and stops by itself.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../.." && pwd)"
engine="${1:?sqlite or postgres}"; shift
dlls=("$@")
[ ${#dlls[@]} -gt 0 ] || dlls=("$repo/src/Tidefray.ScoreServer/bin/Release/net10.0/Tidefray.ScoreServer.dll")
players="${PLAYERS:-1000000}"; secs="${SECS:-15}"; rounds="${ROUNDS:-1}"
server_cpus="${SERVER_CPUS:-0-3}"; load_cpus="${LOAD_CPUS:-4-10}"; pg_cpus="${PG_CPUS:-11-14}"
port="${PORT:-5081}"; sep="~|~"; url="http://127.0.0.1:$port"
work="${WORK:-$(mktemp -d)}"; mkdir -p "$work"
read -r -a prio <<<"${PRIO:-nice -n -10}"
load="$repo/bench/Tidefray.Benchmarks/bin/Release/net10.0/Tidefray.Benchmarks.dll"
[ -f "$load" ] || dotnet build -c Release "$repo/bench/Tidefray.Benchmarks" -v q -nologo >/dev/null
[ -f "${dlls[0]}" ] || dotnet build -c Release "$repo/src/Tidefray.ScoreServer" -v q -nologo >/dev/null

common=(--urls "$url" --ScoreService:Separator="$sep" --ScoreService:PostsPerIdPerMinute=1000000
        --ScoreService:PostsPerIpPerMinute=1000000000 --ScoreService:ReadsPerIpPerMinute=1000000000
        --ScoreService:TimeChecksPerIpPerMinute=1000000000 --ScoreService:SqliteSynchronous="${SYNC:-NORMAL}"
        --Logging:LogLevel:Default=Warning)

wait_ready() { for _ in $(seq 600); do curl -s "$url/time" >/dev/null && return 0; sleep 0.1; done; echo "service did not start"; return 1; }

seed_sqlite() { # $1 = file
  timeout 60 dotnet "${dlls[0]}" "${common[@]}" --database "sqlite:$1" & local pid=$!
  wait_ready; kill $pid; wait $pid || true
  python3 "$here/seed.py" "$1" "$players" "$work/posts.txt" 700000 "$sep" >/dev/null
  sed 's/^/table=user\&facebookID=/' "$1.rankids" > "$work/rank.txt"
}

if [ "$engine" = sqlite ]; then
  [ -f "$work/seed.db" ] || seed_sqlite "$work/seed.db"
else
  : "${TIDEFRAY_TEST_POSTGRES:?eval \"\$(bash .ci/postgres.sh)\" first}"
  pg_port="$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$TIDEFRAY_TEST_POSTGRES")"
  pg_user="$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$TIDEFRAY_TEST_POSTGRES")"
  psql_admin() { su postgres -c "psql -v ON_ERROR_STOP=1 -q -p $pg_port -c \"$1\"" >/dev/null; }
  pg_of() { sed "s/Database=[^;]*/Database=$1/" <<<"$TIDEFRAY_TEST_POSTGRES"; }
  if [ ! -f "$work/pg-seeded" ]; then
    [ -f "$work/seed.db" ] || seed_sqlite "$work/seed.db"
    psql_admin "DROP DATABASE IF EXISTS tidefray_load_seed WITH (FORCE)"
    psql_admin "CREATE DATABASE tidefray_load_seed OWNER $pg_user"
    timeout 60 dotnet "${dlls[0]}" "${common[@]}" --database "postgres:$(pg_of tidefray_load_seed)" & pid=$!
    wait_ready; kill $pid; wait $pid || true
    python3 - "$work/seed.db" "$work/players.csv" <<'EOF'
import csv, sqlite3, sys
con = sqlite3.connect(sys.argv[1])
with open(sys.argv[2], "w", newline="") as f:
    w = csv.writer(f)
    for row in con.execute("SELECT player_id, name, email, avatar, device_id, score, score_at, profile_k, hidden, created_at, updated_at FROM players"):
        w.writerow(row)
EOF
    chmod a+r "$work/players.csv"; chmod a+x "$work"
    su postgres -c "psql -v ON_ERROR_STOP=1 -q -p $pg_port -d tidefray_load_seed -c \"\\copy players (player_id, name, email, avatar, device_id, score, score_at, profile_k, hidden, created_at, updated_at) FROM '$work/players.csv' WITH (FORMAT csv, FORCE_NOT_NULL (avatar))\" -c 'ANALYZE'" >/dev/null
    touch "$work/pg-seeded"
  fi
  pm="$(head -1 "$(su postgres -c "psql -p $pg_port -tAc 'SHOW data_directory'")/postmaster.pid")"
  pg_sched() { # $1 = cpus, $2... = scheduling command taking -p PID
    local cpus="$1"; shift
    for p in $pm $(pgrep -P "$pm"); do taskset -a -p -c "$cpus" "$p" >/dev/null; "$@" "$p" >/dev/null 2>&1 || true; done
  }
  case "${prio[0]}" in
    nice) pg_sched "$pg_cpus" renice -n "${prio[2]:--10}" -p; trap 'pg_sched 0-$(( $(nproc) - 1 )) renice -n 0 -p' EXIT ;;
    *) pg_sched "$pg_cpus" true; trap 'pg_sched 0-$(( $(nproc) - 1 )) true' EXIT ;;
  esac
fi

gen() { timeout 120 "${prio[@]}" taskset -c "$load_cpus" dotnet "$load" --score-load "$url" "$@" --posts "$work/posts.txt" --ranks "$work/rank.txt"; }

for round in $(seq "$rounds"); do
  for dll in "${dlls[@]}"; do
    echo "=== $engine, round $round: $dll"
    if [ "$engine" = sqlite ]; then
      rm -f "$work/run.db"*; cp "$work/seed.db" "$work/run.db"; database="sqlite:$work/run.db"
    else
      psql_admin "DROP DATABASE IF EXISTS tidefray_load WITH (FORCE)"
      psql_admin "CREATE DATABASE tidefray_load TEMPLATE tidefray_load_seed OWNER $pg_user"
      database="postgres:$(pg_of tidefray_load)"
    fi
    ScoreService__Database="$database" timeout 600 "${prio[@]}" taskset -c "$server_cpus" dotnet "$dll" "${common[@]}" & pid=$!
    wait_ready
    # Warm the JIT and the caches on the mix (posts from the end of the file), then the saturated mix.
    gen 0 5 --connections 64 --post-offset 600000 >/dev/null || true
    echo "-- mix, saturated (closed loop, 64 connections)"
    out="$(gen 0 "$secs" --connections 64 --post-offset 0 || true)"; echo "$out"
    sat="$(sed -n 's/^achieved \([0-9]*\) req.*/\1/p' <<<"$out")"
    half=$(( ${sat:-0} / 2 ))
    [ -n "${RATE:-}" ] && half="$RATE"
    if [ "$half" -le 0 ]; then echo "no saturated rate measured: skipping the rest"; kill $pid; wait $pid || true; continue; fi
    echo "-- mix at $half req/s (open loop, 256 connections)"
    gen "$half" "$secs" --connections 256 --post-offset 100000 || true
    echo "-- posts alone (closed loop, 64 connections)"
    gen 0 10 --post-share 1 --connections 64 --post-offset 200000 | sed -n '/^achieved\|^posts/p' || true
    kill $pid; wait $pid || true
  done
done
[ -n "${WORK:-}" ] || rm -rf "$work"
