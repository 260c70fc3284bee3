-- wrk posts the form in the file FORM_FILE (written by ConfigServerLoad --forms) on every request.
local file = assert(io.open(os.getenv("FORM_FILE"), "rb"))
wrk.method = "POST"
wrk.body = file:read("*a")
file:close()
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
