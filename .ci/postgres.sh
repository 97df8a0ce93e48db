#!/usr/bin/env bash
# Installs Debian's PostgreSQL, starts a throw-away cluster on 127.0.0.1 and prints the line
#   export QVPLAY_TEST_PG='...'
# for the server tests. Use:  eval "$(.ci/postgres.sh)"
# Progress goes to stderr so only the export reaches stdout.
set -euo pipefail

port="${QVPLAY_PG_PORT:-55432}"
dir="${QVPLAY_PG_DIR:-${TMPDIR:-/tmp}/qvplay-pg}"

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
rm -rf "$dir"
mkdir -p "$dir"
password="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
printf '%s\n' "$password" > "$dir/pwfile"
chmod 600 "$dir/pwfile"
if [ "$(id -u)" = 0 ]; then chown -R postgres: "$dir"; fi

as_owner "$bin/initdb" -D "$dir/data" -U qvplay --auth=scram-sha-256 --pwfile="$dir/pwfile" -E UTF8 >&2
rm -f "$dir/pwfile"
as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
  -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=200" start >&2

echo "export QVPLAY_TEST_PG='Host=127.0.0.1;Port=$port;Username=qvplay;Password=$password;Database=postgres'"
