# The game server (UDP 5702 for races, TCP 8000 for leaderboards, documents and configuration).
#   docker build -t velmora-server .
#   docker run -p 5702:5702/udp -p 8000:8000 -v velmora-data:/data velmora-server

FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY . .
# Published with its own runtime: the framework is compiled ahead into the server's one image with our code.
RUN dotnet publish src/Velmora.Server/Velmora.Server.csproj -c Release -o /app

FROM mcr.microsoft.com/dotnet/runtime-deps:10.0 AS runtime
WORKDIR /app
COPY --from=build /app .
# Settings come as VELMORA_SERVER_* variables (see README, "Running the services"); results go to
# SQLite in /data unless VELMORA_SERVER_DATABASE names a PostgreSQL server.
ENV VELMORA_SERVER_DATA=/data \
    VELMORA_SERVER_HTTP_PORT=8000 \
    VELMORA_SERVER_PORT=5702
RUN mkdir -p /data && chown app /data
VOLUME /data
EXPOSE 5702/udp 8000/tcp
USER app
ENTRYPOINT ["./Velmora.Server"]
