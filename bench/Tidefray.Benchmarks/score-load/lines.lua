-- wrk script: cycles through the form bodies of LINES_FILE, one per request (distinct players for
-- posts, distinct ids for own-rank queries with PREFIX prepended). Counts answers not beginning with
-- "Done" (posts) or not 200.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local lines, i = {}, 0
local prefix = os.getenv("PREFIX") or ""
local want_done = os.getenv("WANT_DONE") == "1"
for line in io.lines(os.getenv("LINES_FILE")) do lines[#lines + 1] = prefix .. line end
local bad = 0
function request()
  i = i % #lines + 1
  return wrk.format(nil, nil, nil, lines[i])
end
function response(status, headers, body)
  if status ~= 200 or (want_done and body:sub(1, 4) ~= "Done") then bad = bad + 1 end
end
function done(summary, latency, requests) io.write(string.format("bad answers: %d\n", bad)) end
