-- wrk script: every connection waits PACE_MS before each request, so C connections send at most
-- C * 1000 / PACE_MS requests a second; the latency wrk reports starts when a request is written, so the pause is not
-- counted. Set BODY (and the method) from the environment for the catalogue's form POST.
local pace = tonumber(os.getenv("PACE_MS") or "10")
local body = os.getenv("BODY")

if body and #body > 0 then
    wrk.method = "POST"
    wrk.body = body
    wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
end

function delay()
    return pace
end

done = function(summary, latency, requests)
    local errors = summary.errors
    io.write(string.format(
        "FIGURES requests=%d seconds=%.1f rate=%.0f p50=%.2f p90=%.2f p99=%.2f max=%.2f non2xx=%d socket_errors=%d\n",
        summary.requests, summary.duration / 1e6, summary.requests / (summary.duration / 1e6),
        latency:percentile(50) / 1000, latency:percentile(90) / 1000, latency:percentile(99) / 1000, latency.max / 1000,
        errors.status, errors.connect + errors.read + errors.write + errors.timeout))
end
