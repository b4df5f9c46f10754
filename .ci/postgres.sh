# Sourced by .ci/run: a throwaway PostgreSQL cluster in a temp folder on a free loopback port, for the
# house server's storage tests, which find it through BAUCUA_TEST_POSTGRES. Stopped and removed at exit.
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
pg_dir=$(mktemp -d)
as_pg=()
if [ "$(id -u)" -eq 0 ]; then chown postgres "$pg_dir"; as_pg=(runuser -u postgres --); fi
"${as_pg[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U baucua --auth=trust -E UTF8 >/dev/null
trap '"${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast stop >/dev/null 2>&1; rm -rf "$pg_dir"' EXIT
# Ports below the kernel's ephemeral range, so a busy machine's outgoing connections cannot take the
# chosen one between the check and the bind; a port that is taken all the same is tried again.
ephemeral_low=$(cut -f1 /proc/sys/net/ipv4/ip_local_port_range)
pg_started=
for pg_port in $(shuf -i 20000-$((ephemeral_low - 1)) -n 20); do
    ss -Htan "sport = :$pg_port" | grep -q . && continue
    if "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -w -l "$pg_dir/log" \
        -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $pg_dir -c max_connections=400 -c fsync=off" start >/dev/null; then
        pg_started=1
        break
    fi
done
if [ -z "$pg_started" ]; then
    echo "PostgreSQL for the tests did not start:" >&2
    tail -n 20 "$pg_dir/log" >&2
    exit 1
fi
export BAUCUA_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=baucua;Database=postgres"
echo "PostgreSQL for the tests on 127.0.0.1:$pg_port"
