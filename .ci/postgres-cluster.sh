#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the backend's tests: Debian's server binaries, run as the
# postgres user, in a temporary folder, on a free loopback port, with a password made for this
# run only. Source it, then:
#   postgres_cluster_start   sets LANTERNMOTH_TEST_POSTGRES to the cluster's connection string
#   postgres_cluster_stop    stops the cluster and removes its folder

postgres_cluster_start() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ] || ! id postgres >/dev/null 2>&1; then
    echo "postgres cluster: no PostgreSQL server installed" >&2
    return 1
  fi

  local port="" candidate hex
  for candidate in $(shuf -i 20000-60000 -n 64); do
    hex=$(printf ':%04X ' "$candidate")
    if ! grep -qi "$hex" /proc/net/tcp /proc/net/tcp6 2>/dev/null; then
      port=$candidate
      break
    fi
  done
  [ -n "$port" ] || { echo "postgres cluster: no free port" >&2; return 1; }

  POSTGRES_CLUSTER_DIR=$(mktemp -d)
  chmod 755 "$POSTGRES_CLUSTER_DIR"
  local password
  password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  printf '%s\n' "$password" > "$POSTGRES_CLUSTER_DIR/pw"
  chown -R postgres "$POSTGRES_CLUSTER_DIR"
  chmod 600 "$POSTGRES_CLUSTER_DIR/pw"

  runuser -u postgres -- "$bin/initdb" -D "$POSTGRES_CLUSTER_DIR/data" -U postgres \
    --auth=scram-sha-256 --pwfile="$POSTGRES_CLUSTER_DIR/pw" --no-sync >"$POSTGRES_CLUSTER_DIR/initdb.log" 2>&1 \
    || { cat "$POSTGRES_CLUSTER_DIR/initdb.log" >&2; return 1; }
  rm -f "$POSTGRES_CLUSTER_DIR/pw"

  # Throwaway data: no need to survive a power cut, so no fsync.
  runuser -u postgres -- "$bin/pg_ctl" -D "$POSTGRES_CLUSTER_DIR/data" -l "$POSTGRES_CLUSTER_DIR/server.log" -w \
    -o "-p $port -k $POSTGRES_CLUSTER_DIR -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
    start >/dev/null \
    || { cat "$POSTGRES_CLUSTER_DIR/server.log" >&2; return 1; }

  POSTGRES_CLUSTER_BIN=$bin
  export LANTERNMOTH_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=postgres"
  echo "postgres cluster: started on 127.0.0.1:$port"
}

postgres_cluster_stop() {
  if [ -n "${POSTGRES_CLUSTER_DIR:-}" ] && [ -d "$POSTGRES_CLUSTER_DIR" ]; then
    runuser -u postgres -- "$POSTGRES_CLUSTER_BIN/pg_ctl" -D "$POSTGRES_CLUSTER_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$POSTGRES_CLUSTER_DIR"
  fi
  unset LANTERNMOTH_TEST_POSTGRES POSTGRES_CLUSTER_DIR
}
