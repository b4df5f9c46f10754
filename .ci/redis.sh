# Sourced by .ci/run: a throwaway Redis in a temp folder on a free loopback port, for the house server's
# scale-out tests, which find it through BAUCUA_TEST_REDIS. Stopped and removed at exit, after whatever
# the caller's own exit trap does.
redis_dir=$(mktemp -d)
redis_trap=$(trap -p EXIT | sed -e "s/^trap -- '//" -e "s/' EXIT$//")
trap "redis-cli -p \$redis_port shutdown nosave >/dev/null 2>&1; rm -rf '$redis_dir'; $redis_trap" EXIT
ephemeral_low=$(cut -f1 /proc/sys/net/ipv4/ip_local_port_range)
redis_started=
for redis_port in $(shuf -i 20000-$((ephemeral_low - 1)) -n 20); do
    ss -Htan "sport = :$redis_port" | grep -q . && continue
    redis-server --bind 127.0.0.1 --port "$redis_port" --dir "$redis_dir" --save '' --appendonly no \
        --daemonize yes --logfile "$redis_dir/log" --pidfile "$redis_dir/pid"
    for _ in $(seq 50); do
        redis-cli -p "$redis_port" ping 2>/dev/null | grep -q PONG && { redis_started=1; break; }
        sleep 0.1
    done
    [ -n "$redis_started" ] && break
done
if [ -z "$redis_started" ]; then
    echo "Redis for the tests did not start:" >&2
    tail -n 20 "$redis_dir/log" >&2
    exit 1
fi
export BAUCUA_TEST_REDIS="127.0.0.1:$redis_port"
echo "Redis for the tests on 127.0.0.1:$redis_port"
