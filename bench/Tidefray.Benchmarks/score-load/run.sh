#!/usr/bin/env bash
# Load run of the score service on loopback: seeds PLAYERS players (default 1M), starts the
# service (Release) pinned to SERVER_CPUS, and runs wrk pinned to LOAD_CPUS against the
# world top 100, own rank, friends (501 ids), posts, and a mix of 90% own-rank queries and 10% posts.
# Every run is bounded (-d) and stops by itself. Posts are distinct players (never answered from the
# duplicate filter): 600 000 bodies, enough for 15 s at 40k posts/s.
#   bench/Tidefray.Benchmarks/score-load/run.sh [PLAYERS] [SECONDS]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../.." && pwd)"
players="${1:-1000000}"; secs="${2:-15}"
server_cpus="${SERVER_CPUS:-0-3}"; load_cpus="${LOAD_CPUS:-4-7}"
port="${PORT:-5080}"; sep="~|~"
work="$(mktemp -d)"; db="$work/scores.db"; url="http://127.0.0.1:$port"
command -v wrk >/dev/null || { echo "needs Debian's wrk (apt-get install wrk)"; exit 1; }

dotnet build -c Release "$repo/src/Tidefray.ScoreServer" -v q -nologo >/dev/null
dll="$repo/src/Tidefray.ScoreServer/bin/Release/net10.0/Tidefray.ScoreServer.dll"
common=(--database "sqlite:$db" --urls "$url" --ScoreService:Separator="$sep" --ScoreService:PostsPerIdPerMinute=1000000
        --ScoreService:PostsPerIpPerMinute=1000000000 --ScoreService:ReadsPerIpPerMinute=1000000000 --ScoreService:TimeChecksPerIpPerMinute=1000000000 --ScoreService:SqliteSynchronous="${SYNC:-NORMAL}" --Logging:LogLevel:Default=Warning)

# Create the schema, then seed.
timeout 20 dotnet "$dll" "${common[@]}" & pid=$!
until curl -s "$url/time" >/dev/null; do sleep 0.2; done
kill $pid; wait $pid || true
python3 "$here/seed.py" "$db" "$players" "$work/posts.txt" 600000 "$sep"
sed 's/^/table=user\&facebookID=/' "$db.rankids" > "$work/rank.txt"

start=$(date +%s.%N)
taskset -c "$server_cpus" dotnet "$dll" "${common[@]}" & pid=$!
until curl -s "$url/time" >/dev/null; do sleep 0.05; done
echo "cold start with $players players: $(echo "$(date +%s.%N) - $start" | bc) s, RSS $(grep VmRSS /proc/$pid/status | awk '{print $2/1024 " MB"}')"

run() { echo "== $1"; shift; taskset -c "$load_cpus" wrk -t4 -c64 -d"${secs}s" --latency "$@" | grep -E "Requests/sec|50%|99%|answers|Non-2xx|Socket errors"; }
# (THREADS in lines.lua and mix.lua must match -t4 above.)
sleep 1
BODY="table=user&limit=100" run "world top 100" -s "$here/form.lua" "$url/GetDataWorld.php"
LINES_FILE="$work/rank.txt" run "own rank" -s "$here/lines.lua" "$url/GetMyRank.php"
BODY_FILE="$db.friends" run "friends (501 ids)" -s "$here/form.lua" "$url/GetDataFriend.php"
LINES_FILE="$work/posts.txt" WANT_DONE=1 run "score posts (distinct players)" -s "$here/lines.lua" "$url/PostData.php"
# The mix posts players the posts run has not used (the second half of the bodies).
tail -n 300000 "$work/posts.txt" > "$work/mix-posts.txt"
POSTS_FILE="$work/mix-posts.txt" RANK_FILE="$work/rank.txt" run "mix: 90% own rank, 10% posts" -s "$here/mix.lua" "$url/"
echo "RSS after: $(grep VmRSS /proc/$pid/status | awk '{print $2/1024 " MB"}'), WAL $(du -h "$db-wal" 2>/dev/null | cut -f1)"
kill $pid; wait $pid || true
echo "== board against SQL COUNT after the run (sampled ranks)"
dotnet "$dll" "${common[@]}" --check | tail -1
rm -rf "$work"
