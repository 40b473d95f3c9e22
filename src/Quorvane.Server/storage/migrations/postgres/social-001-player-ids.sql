SELECT setval(pg_get_serial_sequence('players', 'id'), GREATEST(9999, COALESCE((SELECT MAX(id) FROM players), 0)));
