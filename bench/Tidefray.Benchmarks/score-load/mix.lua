-- wrk script: a mix of reads and posts on one connection pool: POST_SHARE (default 0.1) of the
-- requests are score posts from POSTS_FILE (each wrk thread its own share of the lines, as in
-- lines.lua), the rest own-rank queries from RANK_FILE. Counts answers not 200 (a post that is
-- not stored never answers 200).
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local posts, ranks = {}, {}
for line in io.lines(os.getenv("POSTS_FILE")) do posts[#posts + 1] = line end
for line in io.lines(os.getenv("RANK_FILE")) do ranks[#ranks + 1] = line end
local share = tonumber(os.getenv("POST_SHARE") or "0.1")
local step = tonumber(os.getenv("THREADS") or "4")
local threads = 0
function setup(thread)
  thread:set("first", threads)
  threads = threads + 1
end
local p, r
local bad = 0
function init(args)
  math.randomseed(1000 + (first or 0))
end
function request()
  p = p or first or 0
  r = r or 0
  if math.random() < share then
    local n = p % #posts + 1
    p = p + step
    return wrk.format(nil, "/PostData.php", nil, posts[n])
  end
  r = r % #ranks + 1
  return wrk.format(nil, "/GetMyRank.php", nil, ranks[r])
end
function response(status, headers, body)
  if status ~= 200 then bad = bad + 1 end
end
function done(summary, latency, requests) io.write(string.format("bad answers: %d\n", bad)) end
