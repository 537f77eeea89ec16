-- wrk script: POSTs a fixed form body (BODY env var holds it, or BODY_FILE names a file with it)
-- and counts the answers that are not 200.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
local file = os.getenv("BODY_FILE")
if file then local f = io.open(file, "r"); wrk.body = f:read("*a"); f:close() else wrk.body = os.getenv("BODY") end
local bad = 0
function response(status, headers, body) if status ~= 200 then bad = bad + 1 end end
function done(summary, latency, requests) io.write(string.format("non-200 answers: %d\n", bad)) end
