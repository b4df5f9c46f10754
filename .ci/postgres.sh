# Sourced by .ci/run: a throwaway PostgreSQL cluster in a temp folder on a free loopback port, for the
# house server's storage tests, which find it through BAUCUA_TEST_POSTGRES. Stopped and removed at exit.
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
pg_dir=$(mktemp -d)
as_pg=()
if [ "$(id -u)" -eq 0 ]; then chown postgres "$pg_dir"; as_pg=(runuser -u postgres --); fi
for pg_port in $(shuf -i 20000-60999 -n 50); do ss -Hltn "sport = :$pg_port" | grep -q . || break; done
"${as_pg[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U baucua --auth=trust -E UTF8 >/dev/null
trap '"${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast stop >/dev/null; rm -rf "$pg_dir"' EXIT
"${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -w -l "$pg_dir/log" \
    -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $pg_dir -c max_connections=400 -c fsync=off" start >/dev/null
export BAUCUA_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=baucua;Database=postgres"
echo "PostgreSQL for the tests on 127.0.0.1:$pg_port"
