#!/usr/bin/env bash
# Installs Debian's PostgreSQL, starts a throw-away cluster on 127.0.0.1 and prints the lines
#   export QVPLAY_TEST_PG='...'
#   export QVPLAY_PG_DIR='...'
# for the server tests (and for stopping the cluster and removing its folder after). Use:  eval "$(.ci/postgres.sh)"
# Each run has a folder and a free port of its own, so two runs on one machine do not meet; QVPLAY_PG_DIR and
# QVPLAY_PG_PORT choose them instead. Progress goes to stderr so only the exports reach stdout.
set -euo pipefail

if [ -n "${QVPLAY_PG_DIR:-}" ]; then
  dir="$QVPLAY_PG_DIR"
else
  dir="$(mktemp -d "${TMPDIR:-/tmp}/qvplay-pg.XXXXXX")"
fi

if ! compgen -G "/usr/lib/postgresql/*/bin/pg_ctl" >/dev/null; then
  echo "installing postgresql..." >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq postgresql >&2
fi
bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)"

# initdb and the server refuse to run as root; use the postgres account then.
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

if [ -f "$dir/data/postmaster.pid" ]; then
  as_owner "$bin/pg_ctl" -D "$dir/data" -m fast stop >&2 || true
fi
rm -rf "${dir:?}/"*
mkdir -p "$dir"
password="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
printf '%s\n' "$password" > "$dir/pwfile"
chmod 600 "$dir/pwfile"
if [ "$(id -u)" = 0 ]; then chown -R postgres: "$dir"; fi

as_owner "$bin/initdb" -D "$dir/data" -U qvplay --auth=scram-sha-256 --pwfile="$dir/pwfile" -E UTF8 >&2
rm -f "$dir/pwfile"

# A port nothing answers on; another run may take it first, so a failed start tries the next one.
port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
started=""
for _ in 1 2 3 4 5 6 7 8; do
  port="${QVPLAY_PG_PORT:-$((20000 + RANDOM % 40000))}"
  port_free "$port" || continue
  if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
    -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=200" start >&2; then
    started=1
    break
  fi
  [ -n "${QVPLAY_PG_PORT:-}" ] && break
done
if [ -z "$started" ]; then
  echo "PostgreSQL did not start (see $dir/server.log)" >&2
  exit 1
fi

echo "export QVPLAY_TEST_PG='Host=127.0.0.1;Port=$port;Username=qvplay;Password=$password;Database=postgres'"
echo "export QVPLAY_PG_DIR='$dir'"
