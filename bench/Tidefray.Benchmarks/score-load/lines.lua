-- wrk script: cycles through the form bodies of LINES_FILE, one per request (distinct players for
-- posts, distinct ids for own-rank queries with PREFIX prepended). Each wrk thread takes its own
-- share of the lines (thread n sends lines n, n + THREADS, ...), so no two threads send the same
-- body and posts are not answered from the duplicate filter. THREADS must match wrk's -t (default 4).
-- Counts answers not beginning with "Done" (posts) or not 200.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local lines = {}
local prefix = os.getenv("PREFIX") or ""
local want_done = os.getenv("WANT_DONE") == "1"
local step = tonumber(os.getenv("THREADS") or "4")
for line in io.lines(os.getenv("LINES_FILE")) do lines[#lines + 1] = prefix .. line end
local threads = 0
function setup(thread)
  thread:set("first", threads)
  threads = threads + 1
end
local i
local bad = 0
function request()
  i = i or first or 0
  local n = i % #lines + 1
  i = i + step
  return wrk.format(nil, nil, nil, lines[n])
end
function response(status, headers, body)
  if status ~= 200 or (want_done and body:sub(1, 4) ~= "Done") then bad = bad + 1 end
end
function done(summary, latency, requests) io.write(string.format("bad answers: %d\n", bad)) end
