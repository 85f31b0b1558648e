# Sourced by .ci/run: a private PostgreSQL for the services server's shared-store tests.
# start_postgres installs Debian's package when the binaries are missing, creates a cluster in a
# temporary folder (owned by an unprivileged user when run as root: the server refuses root),
# starts it on a free loopback port, exports PARKING_TEST_POSTGRES and stops it on exit.

_pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

_pg_free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$(( 20000 + RANDOM % 40000 ))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return 0; fi
  done
  return 1
}

stop_postgres() {
  if [ -n "${PARKING_PG_DIR:-}" ] && [ -d "$PARKING_PG_DIR/data" ]; then
    $PARKING_PG_AS "$PARKING_PG_BIN/pg_ctl" -D "$PARKING_PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$PARKING_PG_DIR"
  fi
}

start_postgres() {
  PARKING_PG_BIN=$(_pg_bin)
  if [ -z "$PARKING_PG_BIN" ] || [ ! -x "$PARKING_PG_BIN/initdb" ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends postgresql
    PARKING_PG_BIN=$(_pg_bin)
  fi
  PARKING_PG_DIR=$(mktemp -d /tmp/parking-pg.XXXXXX)
  PARKING_PG_AS=""
  if [ "$(id -u)" = 0 ]; then
    id -u postgres >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    chown postgres "$PARKING_PG_DIR"
    PARKING_PG_AS="runuser -u postgres --"
  fi
  local port
  port=$(_pg_free_port)
  $PARKING_PG_AS "$PARKING_PG_BIN/initdb" -D "$PARKING_PG_DIR/data" -A trust -U parking -E UTF8 >/dev/null
  $PARKING_PG_AS "$PARKING_PG_BIN/pg_ctl" -D "$PARKING_PG_DIR/data" -l "$PARKING_PG_DIR/log" -w -o \
    "-p $port -k $PARKING_PG_DIR -c listen_addresses=127.0.0.1 -c max_connections=400" start >/dev/null
  trap stop_postgres EXIT
  "$PARKING_PG_BIN/createdb" -h 127.0.0.1 -p "$port" -U parking parking
  export PARKING_TEST_POSTGRES="postgres://parking@127.0.0.1:$port/parking"
  echo "PostgreSQL $("$PARKING_PG_BIN/postgres" --version | awk '{print $3}') for the tests at 127.0.0.1:$port"
}
