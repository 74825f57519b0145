-- wrk script: each request is a different signed configuration request, read from the file that
-- the bench wrote (one "query<TAB>token" a line). Thread n of N sends lines n, n+N, n+2N, ...
-- so no signature is sent twice; when a thread runs out it sends its first line again, which the
-- server refuses as a replay and the bench reports as non-2xx answers.
local counter = 0
local threads = {}

function setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

function init(args)
  local file = args[1]
  local total = tonumber(args[2])
  lines = {}
  local n = 0
  for line in io.lines(file) do
    if n % total == id then table.insert(lines, line) end
    n = n + 1
  end
  next_line = 1
end

function request()
  local line = lines[next_line]
  next_line = next_line + 1
  if next_line > #lines then next_line = 1 end
  local tab = line:find("\t", 1, true)
  local query = line:sub(1, tab - 1)
  local token = line:sub(tab + 1)
  return wrk.format("GET", "/api/v4/configurations?" .. query,
    { ["X-Auth-Token"] = token, ["X-Encrypt-Device"] = "1", ["X-Encrypt-Body"] = "1", ["Accept"] = "application/json" })
end
