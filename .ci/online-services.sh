# Sourced by .ci/run (as root): installs and starts the PostgreSQL and Redis servers that the
# leaderboard store tests use, then exports where to find them. Safe to source again: it only
# installs, creates or starts what is missing.
#   SPRINTER_TEST_POSTGRES  Npgsql connection string of an empty-able test database
#   SPRINTER_TEST_REDIS     StackExchange.Redis configuration string
# Tests that need a server skip (and say so) when these are unset or the server does not answer.

sprinter_online_services() {
    local need=""
    command -v pg_ctlcluster >/dev/null 2>&1 && ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1 || need="$need postgresql"
    command -v redis-server >/dev/null 2>&1 || need="$need redis-server"
    if [ -n "$need" ]; then
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq || return 1
        # shellcheck disable=SC2086
        apt-get install -y -qq $need >/dev/null || return 1
    fi

    # PostgreSQL: first cluster of the newest installed version; create one if the package did not.
    local ver
    ver=$(ls /usr/lib/postgresql | sort -V | tail -1)
    if ! pg_lsclusters -h | awk -v v="$ver" '$1 == v { found = 1 } END { exit !found }'; then
        pg_createcluster "$ver" main >/dev/null || return 1
    fi
    local cluster port
    cluster=$(pg_lsclusters -h | awk -v v="$ver" '$1 == v { print $2; exit }')
    port=$(pg_lsclusters -h | awk -v v="$ver" '$1 == v { print $3; exit }')
    if ! pg_lsclusters -h | awk -v v="$ver" -v c="$cluster" '$1 == v && $2 == c && $4 == "online" { ok = 1 } END { exit !ok }'; then
        pg_ctlcluster "$ver" "$cluster" start || return 1
    fi
    local i
    for i in $(seq 1 30); do
        su postgres -c "cd / && psql -p $port -tAc 'select 1'" >/dev/null 2>&1 && break
        sleep 1
    done

    # A fresh random password each time: nothing secret is written into the repository.
    local pw
    pw=$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')
    su postgres -c "cd / && psql -p $port -v ON_ERROR_STOP=1 -q" >/dev/null <<SQL || return 1
DO \$\$ BEGIN
  IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'sprinter_test') THEN
    CREATE ROLE sprinter_test LOGIN;
  END IF;
END \$\$;
ALTER ROLE sprinter_test PASSWORD '$pw';
SQL
    if ! su postgres -c "cd / && psql -p $port -tAc \"select 1 from pg_database where datname = 'sprinter_test'\"" | grep -q 1; then
        su postgres -c "cd / && createdb -p $port -O sprinter_test sprinter_test" || return 1
    fi
    export SPRINTER_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=sprinter_test;Password=$pw;Database=sprinter_test"

    # Redis on loopback only, no persistence: the tests rebuild what they need.
    if ! redis-cli -h 127.0.0.1 -p 6379 ping >/dev/null 2>&1; then
        redis-server --bind 127.0.0.1 --port 6379 --daemonize yes --save '' --appendonly no \
            --logfile /tmp/sprinter-redis.log >/dev/null || return 1
        for i in $(seq 1 20); do
            redis-cli -h 127.0.0.1 -p 6379 ping >/dev/null 2>&1 && break
            sleep 0.5
        done
    fi
    export SPRINTER_TEST_REDIS="127.0.0.1:6379"
}

sprinter_online_services || echo "online-services: PostgreSQL/Redis not available; their tests will be skipped" >&2
