CREATE UNIQUE INDEX ux_wallet_ledger_reference ON wallet_ledger(player_id, reason, currency, reference) WHERE reference IS NOT NULL AND delta > 0;
